#!/usr/bin/env bash
# Plays levels by hand in the window, one after another: tools/play-by-hand.sh REPO OUTDIR ID[@WxH]...
repo=$1; out=$2; shift 2
for spec in "$@"; do lvl=${spec%@*}; size=${spec#*@}; [ "$size" = "$spec" ] && size=540x960
  timeout 180 python3 "$(dirname "$0")/play-by-hand.py" "$repo" "$lvl" "$size" "$out" 2>&1 | tail -1; done
