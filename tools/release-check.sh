#!/usr/bin/env bash
# Checks the release builds end to end: publishes every platform with tools/publish.sh into a
# temporary folder, unpacks the Linux archive and starts it from another working directory on a
# machine without the .NET SDK (the SDK's folder hidden where the kernel allows it, else only off
# PATH), headless and in a window on a virtual X screen. Prints "ok"/"FAIL" per check and ends
# with "release checks: N passed, N failed"; exits non-zero on any failure.
#
#   tools/release-check.sh [KEEP_DIR]     (KEEP_DIR: where to leave the archives; default: removed)
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
work=$(mktemp -d)
keep=${1:-}
passed=0; failed=0
xvfb=
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
check() { # check NAME COMMAND...: runs COMMAND, counts it, shows its output on failure
  local name=$1; shift
  if "$@" >"$work/check.log" 2>&1; then echo "ok - $name"; passed=$((passed + 1))
  else echo "FAIL - $name"; sed 's/^/    /' "$work/check.log" | tail -30; failed=$((failed + 1)); fi
}

dist=${keep:-$work/dist}
for rid in linux-x64 win-x64 osx-arm64 osx-x64; do
  check "publish $rid" tools/publish.sh "$dist" "$rid"
done
archive=$(ls "$dist"/Sneakpaw-*-linux-x64.tar.gz 2>/dev/null | head -1)
if [ -z "$archive" ]; then echo "FAIL - no Linux archive to start"; echo "release checks: $passed passed, $((failed + 1)) failed"; exit 1; fi
mkdir -p "$work/unpacked" "$work/elsewhere"
tar -C "$work/unpacked" -xzf "$archive"
game=$(ls -d "$work"/unpacked/Sneakpaw-*-linux-x64)

# A player's machine: no SDK. The SDK's folder is hidden (a private mount namespace) when
# possible; PATH keeps only folders without a dotnet in them and no DOTNET_ variable is set.
# A PATH folder with a dotnet in it is replaced by a copy of its links without that one.
clean_path=
IFS=: read -ra dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  [ -n "$d" ] && [ -d "$d" ] || continue
  if [ -e "$d/dotnet" ]; then
    shadow=$(mktemp -d "$work/path.XXXX")
    for f in "$d"/*; do [ "${f##*/}" = dotnet ] || ln -s "$f" "$shadow/"; done
    d=$shadow
  fi
  clean_path=${clean_path:+$clean_path:}$d
done
sdk_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide=()
if unshare -m true 2>/dev/null; then hide=(unshare -m sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$sdk_dir"); fi
no_sdk() { # no_sdk COMMAND...: runs COMMAND in the elsewhere folder as on a machine without .NET
  (cd "$work/elsewhere" && env $(env | grep -o '^DOTNET_[A-Za-z0-9_]*' | sed 's/^/-u /') PATH="$clean_path" "${hide[@]}" "$@")
}
echo "(without the SDK: ${hide:+$sdk_dir hidden, }dotnet off PATH, no DOTNET_ variables)"

headless_level_1() {
  no_sdk sh -c 'command -v dotnet >/dev/null && { echo "dotnet is still reachable"; exit 1; }; exec "$0" --headless --frames 120 --data-dir "$1"' "$game/Sneakpaw" "$work/data-headless" 2>&1 | tee "$work/headless.txt"
  [ "${PIPESTATUS[0]}" -eq 0 ] && grep -q "Scene 'Level_1' loaded" "$work/headless.txt" && grep -q "content $game/content" "$work/headless.txt"
}
check "Linux build, started from another folder without the SDK, runs 120 frames of Level 1 and exits 0" headless_level_1
check "Linux build loads and validates every level and prefab (trimmed build keeps what content needs)" \
  no_sdk "$game/Sneakpaw" --validate-content

keeps_progress() { # a scripted finger plays Level 1 to its exit; the save is written and read back
  no_sdk "$game/Sneakpaw" --headless --frames 500 --data-dir "$work/data-play" --seed 1 --touch 'tap:270,730@30' --touch 'drag:270,700>270,250@60-300' &&
    grep -q '"LastLevelIndex": 1' "$work/data-play/prefs.json" && [ -s "$work/data-play/Persistent/data.bin" ] &&
    no_sdk "$game/Sneakpaw" --headless --frames 30 --data-dir "$work/data-play" 2>&1 | tee "$work/replay.txt" &&
    grep -q "Scene 'Level_2' loaded" "$work/replay.txt" && ! grep -qi "could not be read\|corrupt" "$work/replay.txt" &&
    [ -z "$(find "$work/data-play" -name '*.corrupt-*')" ]
}
check "Linux build wins Level 1 by a scripted drag, saves the progress and starts at Level 2 next time" keeps_progress

default_data_folder() {
  HOME="$work/new-home" XDG_DATA_HOME= no_sdk "$game/Sneakpaw" --headless --frames 5 &&
    [ -s "$work/new-home/.local/share/sneakpaw/log.txt" ] && [ -z "$(ls -A "$work/elsewhere")" ]
}
check "without --data-dir the data goes to ~/.local/share/sneakpaw, even in a home folder not made yet" default_data_folder

without_content() {
  cp -r "$game" "$work/bare" && rm -rf "$work/bare/content"
  no_sdk "$work/bare/Sneakpaw" --headless --frames 5 --data-dir "$work/data-bare" 2>&1 | tee "$work/bare.txt"
  [ "${PIPESTATUS[0]}" -eq 2 ] && grep -q "$work/bare/content" "$work/bare.txt"
}
check "a build without its content folder names the folder it looked in and exits 2" without_content

other_version() {
  cp -r "$game" "$work/mixed" && echo "0.0.1+elsewhere" >"$work/mixed/content/version.txt"
  no_sdk "$work/mixed/Sneakpaw" --headless --frames 5 --data-dir "$work/data-mixed" 2>&1 | tee "$work/mixed.txt"
  [ "${PIPESTATUS[0]}" -eq 2 ] && grep -q "0.0.1+elsewhere" "$work/mixed.txt" && grep -qF "$(cat "$game/content/version.txt")" "$work/mixed.txt"
}
check "content of another version is refused, naming both versions" other_version

in_a_window() {
  command -v Xvfb >/dev/null || { echo "Xvfb is not installed"; return 1; }
  local n display
  for n in $(seq 400 499); do [ -e "/tmp/.X$n-lock" ] || { display=:$n; break; }; done
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
  xvfb=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  DISPLAY=$display no_sdk "$game/Sneakpaw" --frames 120 --screenshot "$work/window.png" --data-dir "$work/data-window" 2>&1 | tee "$work/window.txt"
  local code=${PIPESTATUS[0]}
  kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; xvfb=
  [ "$code" -eq 0 ] && [ -s "$work/window.png" ] && grep -q "Scene 'Level_1' loaded" "$work/window.txt"
}
check "Linux build opens its window on a virtual X screen without the SDK and saves a frame" in_a_window
[ -n "$keep" ] && [ -s "$work/window.png" ] && cp "$work/window.png" "$keep/window.png"

echo "release checks: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
