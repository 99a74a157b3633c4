#!/usr/bin/env bash
# Starts two copies of the game together on one data folder, again and again, and kills the one
# that owns it at a random moment. Checks that never both own the folder, that the refused copy
# says so in one line and exits 2, and that what the owner keeps survives every kill: no file set
# aside as corrupt, the progress as it was, no stray temporary file after a clean run.
#
#   tools/two-copies-kill-loop.sh [ROUNDS] [MAX_DELAY_MS]     (defaults 20 and 1500)
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-20}
max_delay_ms=${2:-1500}
dotnet build src/Sneakpaw.Desktop -c Release -nologo -v q >/dev/null
game=(dotnet src/Sneakpaw.Desktop/bin/Release/net10.0/Sneakpaw.Desktop.dll --headless)
dir=$(mktemp -d /tmp/sneakpaw-two-copies-XXXXXX)
data="$dir/data"
trap 'rm -rf "$dir"' EXIT

# A player three levels in; a first clean run brings the folder to this game's form, and its
# progress is what every later run must leave.
mkdir -p "$data"
echo '{"LastLevelIndex": 3, "MaxUnlockedLevelIndex": 4}' >"$data/prefs.json"
"${game[@]}" --frames 30 --data-dir "$data" 2>/dev/null
progress() { { grep -E '"(LastLevelIndex|MaxUnlockedLevelIndex)"' "$data/prefs.json" || true; } | tr -d ' \n'; }
before=$(progress)

status=0 refused=0 kills=0 double=0 early=0
for r in $(seq 1 "$rounds"); do
  "${game[@]}" --frames 1000000 --data-dir "$data" >/dev/null 2>"$dir/a.err" & a=$!
  "${game[@]}" --frames 1000000 --data-dir "$data" >/dev/null 2>"$dir/b.err" & b=$!
  sleep "$(awk -v x="$RANDOM" -v m="$max_delay_ms" 'BEGIN { printf "%.3f", (x / 32767) * m / 1000 }')"
  kill -KILL "$a" "$b" 2>/dev/null || true
  rca=0; wait "$a" 2>/dev/null || rca=$?
  rcb=0; wait "$b" 2>/dev/null || rcb=$?
  kills=$((kills + 1))
  for rc_err in "$rca:$dir/a.err" "$rcb:$dir/b.err"; do
    rc=${rc_err%%:*}; err=${rc_err#*:}
    if [ "$rc" -eq 2 ]; then
      refused=$((refused + 1))
      if ! grep -qx "Sneakpaw is already running with this data folder ($data)" "$err"; then
        echo "round $r: a refused copy said: $(head -c 300 "$err")" >&2; status=1
      fi
    elif [ "$rc" -ne 137 ]; then
      echo "round $r: a copy ended with $rc: $(tail -c 300 "$err")" >&2; status=1
    fi
  done
  # Both killed: the kill came before the second reached the lock (both still starting).
  if [ "$rca" -eq 137 ] && [ "$rcb" -eq 137 ]; then early=$((early + 1)); fi
  if ls "$data"/*.corrupt-* "$data"/Persistent/*.corrupt-* >/dev/null 2>&1; then
    echo "round $r: a file was set aside as corrupt: $(ls "$data" "$data/Persistent" | tr '\n' ' ')" >&2; status=1
  fi
done

# Never both owners: with the folder held, the second start is refused within a second or two.
"${game[@]}" --frames 1000000 --data-dir "$data" >/dev/null 2>/dev/null & owner=$!
sleep 3
set +e; "${game[@]}" --frames 5 --data-dir "$data" >/dev/null 2>"$dir/second.err"; second=$?; set -e
kill -KILL "$owner" 2>/dev/null || true; wait "$owner" 2>/dev/null || true
[ "$second" -eq 2 ] || { echo "a second copy beside a running one ended with $second" >&2; status=1; double=$((double + 1)); }

"${game[@]}" --frames 30 --data-dir "$data" 2>/dev/null || { echo "the clean run after the loop failed" >&2; status=1; }
after=$(progress)
[ "$before" = "$after" ] || { echo "progress changed: $before -> $after" >&2; status=1; }
leftovers=$(find "$data" -name '*.tmp' | wc -l)
[ "$leftovers" -eq 0 ] || { echo "$leftovers stray temporary files after a clean run" >&2; status=1; }
echo "two copies: $rounds rounds, $kills kills, $refused refused with the line, $early rounds killed while both were starting, $double double owners, $leftovers stray temporary files; progress $after"
exit $status
