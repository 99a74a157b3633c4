#!/usr/bin/env bash
# Measures the window's frame times on a virtual X screen (software GL), several runs in a row.
#
#   tools/frame-stats.sh [RUNS] [game options...]      e.g. tools/frame-stats.sh 4 --showcase
#   tools/frame-stats.sh 3 --window 1080x1920 --level 9 --touch tap:270,730@30
#
# Builds Release, then runs `--frames 600 --stats` RUNS times (default 3) on a private Xvfb screen
# and prints each run's --stats lines with the machine's 1-minute load before it. On a shared
# machine the load matters: compare runs taken at similar loads. The virtual screen is made big
# enough for the --window size asked for (1280x1024 at least); SCREEN=WxH sets it instead, e.g.
#   SCREEN=1920x1080 tools/frame-stats.sh 3 --fullscreen --replay content/solutions/box-and-power.replay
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
screen_w=1280 screen_h=1024
args=("$@")
for ((k = 0; k + 1 < ${#args[@]}; k++)); do
  if [ "${args[k]}" = --window ] && [[ ${args[k+1]} =~ ^([0-9]+)[xX]([0-9]+)$ ]]; then
    screen_w=$(( BASH_REMATCH[1] + 40 > screen_w ? BASH_REMATCH[1] + 40 : screen_w ))
    screen_h=$(( BASH_REMATCH[2] + 80 > screen_h ? BASH_REMATCH[2] + 80 : screen_h ))
  fi
done
if [[ ${SCREEN:-} =~ ^([0-9]+)x([0-9]+)$ ]]; then screen_w=${BASH_REMATCH[1]} screen_h=${BASH_REMATCH[2]}; fi
Xvfb "$display" -screen 0 ${screen_w}x${screen_h}x24 >"$dir/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$dir"' EXIT
sleep 1
for i in $(seq 1 "$runs"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  echo "run $i (load $load):"
  DISPLAY=$display "$bin" --data-dir "$dir/data$i" --frames 600 --stats "$@" 2>/dev/null | grep -E '^(frames|input to picture|pacing|allocated|scene scale|outcome|game vs raw floor)' | sed 's/^/  /'  || echo "  (the game exited with an error)"
done
