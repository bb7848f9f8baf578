#!/usr/bin/env bash
# Start-up, side by side in one run: process start to the main menu's first frame for the
# published game and for `dotnet run` of a built Release, against a bare Raylib window's first
# frame. The three take turns, ROUNDS times (default 15), under one X server; prints medians.
# Needs xvfb-run when there is no display. Usage: packaging/startup/measure.sh [rounds]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-15}
if [ -z "${DISPLAY:-}" ] && [ -z "${INSIDE_MEASURE:-}" ]; then
  exec env INSIDE_MEASURE=1 xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"
fi

pub=artifacts/publish/linux-x64
bare=artifacts/publish/bare-window
[ -x "$pub/nomlings" ] || dotnet publish app/Nomlings.App.csproj -c Release -r linux-x64 -o "$pub" --nologo -v quiet
[ "$bare/bare-window" -nt packaging/startup/bare-window.cs ] || dotnet publish packaging/startup/bare-window.cs -r linux-x64 -o "$bare" --nologo -v quiet
dotnet build app/Nomlings.App.csproj -c Release --nologo -v quiet >/dev/null

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# A run that reaches no frame (a window refused) prints no time: it is counted, not measured.
seconds() { grep -Eo '[0-9]+\.[0-9]+ s$' | tr -d ' s' || true; }
declare -a published running barewin
missed=0
missed_kinds=""
add() { # array value
  if [ -n "$2" ]; then eval "$1+=(\"\$2\")"; else missed=$((missed + 1)); missed_kinds="$missed_kinds $1"; fi
}
for ((i = 0; i < rounds; i++)); do
  rm -rf "${data:?}"/*
  add published "$("$pub/nomlings" --until-menu --data-dir "$data/p$i" 2>/dev/null | seconds)"
  add running "$(dotnet run -c Release --no-build --project app -- --until-menu --data-dir "$data/r$i" 2>/dev/null | seconds)"
  add barewin "$("$bare/bare-window" 2>/dev/null | seconds)"
done
[ "$missed" -eq 0 ] || echo "($missed of $((rounds * 3)) runs drew no frame and are left out:$missed_kinds)"

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
p=$(median "${published[@]}"); r=$(median "${running[@]}"); b=$(median "${barewin[@]}")
echo "start-up, median of $rounds interleaved runs:"
echo "  published game, to the main menu's first frame:  $p s  ($(awk -v a="$p" -v b="$b" 'BEGIN { printf "%.2f", a / b }')x the bare window)"
echo "  dotnet run (built Release), to the same frame:    $r s  ($(awk -v a="$r" -v b="$b" 'BEGIN { printf "%.2f", a / b }')x)"
echo "  bare Raylib window, to its first frame:          $b s"
