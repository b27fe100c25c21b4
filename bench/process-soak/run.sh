#!/usr/bin/env bash
# Four machines as separate processes over LiteNetLib on 127.0.0.1: a host playing GAMES games and three headless
# joins that keep their seat tickets; every few seconds one join is killed and started again with its ticket.
# Every game must finish. Usage: bench/process-soak/run.sh [GAMES (100)] [PORT (47840)]
set -euo pipefail
cd "$(dirname "$0")/../.."
games=${1:-100}
port=${2:-47840}
export VEILEDTRUMP_DISCOVERY_TARGET=127.0.0.1 VEILEDTRUMP_DISCOVERY_PORT=${VEILEDTRUMP_DISCOVERY_PORT:-47822}
dotnet build -c Release src/VeiledTrump >/dev/null
vt=src/VeiledTrump/bin/Release/net10.0/veiledtrump.dll
dir=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$dir"' EXIT
dotnet "$vt" host --room Soak --headless --players 4 --games "$games" --seed 1 --port "$port" --bind 127.0.0.1 \
  --history "$dir/history.jsonl" --timeout 100000 >"$dir/host.txt" 2>&1 &
host=$!
declare -A pid
start() { dotnet "$vt" join --address 127.0.0.1 --port "$port" --headless --name "M$1" --seed "$((10 + $1))" \
  --rejoin "$dir/ticket$1" --timeout 100000 >>"$dir/join$1.txt" 2>&1 & pid[$1]=$!; }
for i in 1 2 3; do start "$i"; sleep 1; done
kills=0
SECONDS=0
while kill -0 "$host" 2>/dev/null; do
  sleep $((5 + RANDOM % 20))
  kill -0 "$host" 2>/dev/null || break
  i=$((1 + RANDOM % 3))
  kill "${pid[$i]}" 2>/dev/null || true
  wait "${pid[$i]}" 2>/dev/null || true
  kills=$((kills + 1))
  sleep $((RANDOM % 8))
  start "$i"
done
wait "$host" && rc=0 || rc=$?
finished=$(grep -c '^game [0-9]*: You' "$dir/host.txt" || true)
rejoined=$(cat "$dir"/join*.txt | grep -c '^rejoining' || true)
echo "host exit $rc: $finished of $games games finished in ${SECONDS} s; $kills joins killed, $rejoined rejoin attempts"
[ "$rc" = 0 ] && [ "$finished" = "$games" ]
