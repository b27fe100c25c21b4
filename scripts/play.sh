#!/usr/bin/env bash
# Starts the game in its window. Extra arguments go to the program (for example: watch --seed 7).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/VeiledTrump -c Release -- "$@"
