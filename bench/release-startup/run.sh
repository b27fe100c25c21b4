#!/usr/bin/env bash
# Start-up of the published linux-x64 build against the framework-dependent `dotnet veiledtrump.dll`: each run a fresh
# process to the first frame of the home screen (VEILEDTRUMP_STARTUP_PROBE=1 ends it there), the two taking turns, so
# a drift in the machine's speed touches both alike. Prints each one's median, the ratio of the medians, the median and
# spread of the ratios pair by pair, and the download's size. The state folder is kept from run to run, as a player's
# is (the first run of a fresh folder is the warm-up).
#
#   bench/release-startup/run.sh [runs]     (needs a display: run it under xvfb-run -a when there is none)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-9}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

./scripts/publish.sh --out "$work/dist" linux-x64 >/dev/null
tar -C "$work" -xzf "$work"/dist/veiledtrump-*-linux-x64.tar.gz
published="$(echo "$work"/veiledtrump-*-linux-x64/veiledtrump)"
dotnet build src/VeiledTrump -c Release --nologo -v quiet >/dev/null
dll="src/VeiledTrump/bin/Release/net10.0/veiledtrump.dll"

export VEILEDTRUMP_STARTUP_PROBE=1 VEILEDTRUMP_STATE_DIR="$work/state"
settings="$work/settings.json"
echo '{"sound":0}' >"$settings"

# Wall milliseconds from starting the process to its exit right after the first frame.
once() {
  local t0 t1
  t0=$(date +%s%N)
  "$@" --settings "$settings" >/dev/null 2>&1
  t1=$(date +%s%N)
  echo $(((t1 - t0) / 1000000))
}

median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

once "$published" >/dev/null
once dotnet "$dll" >/dev/null
: >"$work/a"; : >"$work/b"
for _ in $(seq "$runs"); do
  once "$published" >>"$work/a"
  once dotnet "$dll" >>"$work/b"
done
a=$(median <"$work/a")
b=$(median <"$work/b")
# Each published run against the dotnet run right after it: a drift in the machine's speed touches a pair alike.
paste "$work/a" "$work/b" | awk '{ printf "%.4f\n", $1 / $2 }' >"$work/r"
r=$(median <"$work/r")
echo "first frame of the home screen, median of $runs: published $a ms, dotnet veiledtrump.dll $b ms, ratio $(awk -v a="$a" -v b="$b" 'BEGIN { printf "%.2f", a / b }')x"
echo "published / dotnet pair by pair: median $(awk -v r="$r" 'BEGIN { printf "%.3f", r }')x ($(sort -n "$work/r" | sed -n '1p;$p' | awk '{ printf "%.2f\n", $1 }' | paste -sd' ' | sed 's/ / .. /'))"
echo "published runs: $(tr '\n' ' ' <"$work/a")"
echo "dotnet runs:    $(tr '\n' ' ' <"$work/b")"
ls -l "$work"/dist/veiledtrump-*-linux-x64.tar.gz "$published" | awk '{ printf "%-40s %6.1f MiB\n", $NF, $5 / 1048576 }' | sed "s|$work/||"
