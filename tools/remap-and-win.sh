#!/usr/bin/env bash
# Drives the real window under Xvfb with real X key presses and clicks (xdotool): opens the
# Controls card from the title's gear, remaps Up/Down/Left/Right to I/K/J/L by pressing the keys,
# leaves the cards with Esc, presses PLAY and wins Level 1 with the new keys only.
# Screenshots of each step go to OUT (default /tmp/sneakpaw-remap); look at them.
# usage, from the project root, after a Debug build:  tools/remap-and-win.sh [OUT]
# The clicks are 540x960 window pixels of the English layout at 100 % UI scale.
set -euo pipefail
out=${1:-/tmp/sneakpaw-remap}
mkdir -p "$out"
dll=src/Sneakpaw.Desktop/bin/Debug/net10.0/Sneakpaw.Desktop.dll
[ -f "$dll" ] || { echo "build first: dotnet build Sneakpaw.slnx -c Debug" >&2; exit 2; }
command -v xdotool >/dev/null && command -v import >/dev/null || { echo "needs xdotool and ImageMagick's import" >&2; exit 2; }
n=$(for n in $(seq 300 399); do [ -e "/tmp/.X$n-lock" ] || { echo "$n"; break; }; done)
Xvfb ":$n" -screen 0 1200x2000x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb=$!
export DISPLAY=":$n"
sleep 1
rm -rf "$out/data"
dotnet "$dll" --window 540x960 --data-dir "$out/data" >"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null; sleep 1; kill $xvfb 2>/dev/null' EXIT
wid=
for _ in $(seq 60); do wid=$(xdotool search --name Sneakpaw 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.5; done
[ -n "$wid" ] || { echo "no window" >&2; exit 1; }
sleep 8
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.15 mouseup 1; sleep "${3:-2.5}"; }
key() { xdotool keydown --window "$wid" "$1" sleep "${2:-0.12}" keyup --window "$wid" "$1"; sleep 0.8; }
shot() { import -window "$wid" "$out/$1.png"; }

shot 01-title
click 490 55;  shot 02-settings        # the gear
click 270 812; shot 03-accessibility   # ACCESSIBILITY
click 270 784; shot 04-controls        # CONTROLS
click 282 227 0.7; key i               # Up
click 282 281 0.7; key k               # Down
click 282 335 0.7; key j               # Left
click 282 389 0.7; key l               # Right
shot 05-remapped
key Escape; key Escape; key Escape; sleep 1
click 270 730; shot 06-play            # PLAY
key w 0.5; shot 07-w-does-nothing
key j 0.4; key l 0.4; key i 4.0; sleep 2
shot 08-won
grep -q "Level_1" "$out/data/log.txt" 2>/dev/null || true
echo "screenshots in $out"
