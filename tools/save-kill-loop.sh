#!/usr/bin/env bash
# Kills the saving game at random moments and checks every save file left behind.
#
#   tools/save-kill-loop.sh [SAVES] [MAX_DELAY_MS] [FORM...]
#
# For each form (bin = release build, json = development build; both by default) a fresh data
# folder is saved into SAVES times (default 1000) by tools/SaveKillLoop. A second process - this
# script - kills it with SIGKILL at a random moment 0..MAX_DELAY_MS (default 40) after it has loaded,
# then checks the file: it must load to a complete record, and hold at least the last save the
# killed process had acknowledged. The game is restarted (it continues from the loaded record)
# until all saves are done. Prints the kills and intact files per form; exits 1 on any broken file.
set -euo pipefail
cd "$(dirname "$0")/.."

saves=${1:-1000}
max_delay_ms=${2:-40}
shift $(( $# > 2 ? 2 : $# )) || true
forms=("$@")
[ ${#forms[@]} -eq 0 ] && forms=(bin json)

dotnet build tools/SaveKillLoop -c Release -nologo -v q >/dev/null
tool=(dotnet tools/SaveKillLoop/bin/Release/net10.0/SaveKillLoop.dll)

status=0
for form in "${forms[@]}"; do
  case "$form" in bin) flag=() ;; json) flag=(--dev) ;; *) echo "unknown form $form" >&2; exit 2 ;; esac
  dir=$(mktemp -d "${TMPDIR:-/tmp}/sneakpaw-killloop-XXXXXX")
  out="$dir/out.txt"
  kills=0 intact=0 missing=0 broken=0 lost=0 runs=0
  while :; do
    runs=$((runs + 1))
    "${tool[@]}" run "$dir/data" "$saves" "${flag[@]}" >"$out" 2>"$dir/err.txt" &
    pid=$!
    # Wait until it has loaded (or ended), then strike at a random moment.
    while ! grep -q '^ready' "$out" 2>/dev/null && kill -0 "$pid" 2>/dev/null; do sleep 0.005; done
    sleep "$(awk -v r="$RANDOM" -v m="$max_delay_ms" 'BEGIN { printf "%.3f", (r / 32767) * m / 1000 }')"
    kill -KILL "$pid" 2>/dev/null || true
    rc=0; wait "$pid" 2>/dev/null || rc=$?
    finished=no; grep -q '^done' "$out" && finished=yes
    [ "$finished" = no ] && kills=$((kills + 1))
    if [ "$finished" = no ] && [ "$rc" -ne 137 ] && [ "$rc" -ne 0 ]; then
      echo "run $runs ended with $rc: $(cat "$dir/err.txt" "$out" | tail -3)" >&2; status=1; break
    fi

    acked=$( (grep '^saved ' "$out" || true) | tail -1 | cut -d' ' -f2); acked=${acked:-0}
    result=$("${tool[@]}" verify "$dir/data" "${flag[@]}") || true
    case "$result" in
      missing)
        missing=$((missing + 1))
        if [ "$acked" -gt 0 ]; then lost=$((lost + 1)); echo "run $runs: save $acked was acknowledged but no file exists" >&2; fi ;;
      "intact "*)
        intact=$((intact + 1))
        n=${result#intact }
        if [ "$n" -lt "$acked" ]; then lost=$((lost + 1)); echo "run $runs: file holds $n, but $acked was acknowledged" >&2; fi ;;
      *)
        broken=$((broken + 1)); echo "run $runs: $result" >&2 ;;
    esac
    [ "$finished" = yes ] && break
    if [ "$runs" -gt $((saves * 20)) ]; then echo "no progress after $runs runs" >&2; status=1; break; fi
  done
  final=$("${tool[@]}" verify "$dir/data" "${flag[@]}" || true)
  leftovers=$(find "$dir/data" -name '*.tmp' | wc -l)
  echo "$form: $saves saves, $runs runs, $kills kills, $intact intact files, $missing before the first save, $broken broken, $lost lost acknowledged saves, $leftovers stray temporary files; final: $final"
  if [ "$broken" -ne 0 ] || [ "$lost" -ne 0 ] || [ "$final" != "intact $saves" ]; then status=1; fi
  rm -rf "$dir"
done
exit $status
