#!/usr/bin/env bash
# Builds and runs every test. Window tests need an X display: when there is none, this starts a
# private Xvfb (installing it through apt when it is missing and we may install), and stops it after.
set -euo pipefail
cd "$(dirname "$0")/.."


install_xvfb() {
  command -v Xvfb >/dev/null 2>&1 && return 0
  local pkgs="xvfb xauth libgl1-mesa-dri"
  if [ "$(id -u)" = 0 ]; then
    echo "Installing Xvfb for the window tests..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq $pkgs) >/dev/null || true
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    echo "Installing Xvfb for the window tests..."
    (sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq $pkgs) >/dev/null || true
  fi
  command -v Xvfb >/dev/null 2>&1
}

# The cluster tests start redis-servers of their own on loopback ports; Debian's package provides it.
install_redis() {
  command -v redis-server >/dev/null 2>&1 && return 0
  if [ "$(id -u)" = 0 ]; then
    echo "Installing redis-server for the cluster tests..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq redis-server) >/dev/null || true
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    echo "Installing redis-server for the cluster tests..."
    (sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq redis-server) >/dev/null || true
  fi
  command -v redis-server >/dev/null 2>&1 && return 0
  echo "No redis-server and no way to install it: the cluster tests will be skipped."
}
install_redis

# Nothing a test starts may reach the real network: room announcements go to loopback only.
export VEILEDTRUMP_DISCOVERY_TARGET=127.0.0.1
export VEILEDTRUMP_DISCOVERY_PORT="${VEILEDTRUMP_DISCOVERY_PORT:-47777}"

# The program's log and crash reports go to a folder of this run's own, never the user's state folder.
VEILEDTRUMP_STATE_DIR="$(mktemp -d -t veiledtrump-state-XXXXXX)"
export VEILEDTRUMP_STATE_DIR

xvfb_pid=""
cleanup() {
  rm -rf "$VEILEDTRUMP_STATE_DIR"
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  if install_xvfb; then
    for n in $(seq 90 130); do
      [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
      Xvfb ":$n" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
      xvfb_pid=$!
      sleep 1
      if kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=":$n"; break; fi
      xvfb_pid=""
    done
  fi
  [ -n "${DISPLAY:-}" ] && echo "Window tests use Xvfb on $DISPLAY." || echo "No X display and no Xvfb: window tests will be skipped."
fi

# Build once, then run the test projects one after another: two projects opening windows on one X
# display at the same moment have made the display refuse a connection.
dotnet build VeiledTrump.sln -c Release --nologo
status=0
for project in tests/*/*.Tests.csproj; do
  dotnet test "$project" -c Release --nologo --no-build "$@" || status=1
done
exit $status
