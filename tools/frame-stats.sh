#!/usr/bin/env bash
# Measures the window's frame times on a virtual X screen (software GL), several runs in a row.
#
#   tools/frame-stats.sh [RUNS] [game options...]      e.g. tools/frame-stats.sh 4 --showcase
#
# Builds Release, then runs `--frames 600 --stats` RUNS times (default 3) on a private Xvfb screen
# and prints each run's --stats lines with the machine's 1-minute load before it. On a shared
# machine the load matters: compare runs taken at similar loads.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
shift $(( $# > 0 ? 1 : 0 )) || true
command -v Xvfb >/dev/null || { echo "needs Xvfb (apt-get install xvfb libgl1-mesa-dri)" >&2; exit 2; }
dotnet build src/Sneakpaw.Desktop -c Release -v quiet -nologo >/dev/null
bin=src/Sneakpaw.Desktop/bin/Release/net10.0/Sneakpaw.Desktop
dir=$(mktemp -d)
display=
for n in $(seq 300 399); do [ -e "/tmp/.X$n-lock" ] || { display=:$n; break; }; done
[ -n "$display" ] || { echo "no free X display number in 300-399" >&2; exit 2; }
Xvfb "$display" -screen 0 1280x1024x24 >"$dir/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$dir"' EXIT
sleep 1
for i in $(seq 1 "$runs"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  echo "run $i (load $load):"
  DISPLAY=$display "$bin" --data-dir "$dir/data$i" --frames 600 --stats "$@" 2>/dev/null | grep -E '^(frames|allocated)' | sed 's/^/  /'
done
