#!/usr/bin/env bash
# A process's first round as a player meets it, in the game's Release build (precompiled as
# `dotnet run -c Release --project app` builds it) and under the JIT alone: the round bench's cold
# first round (from boot, the loading screen and the menu included, play pressed at once), then
# from the play press only after MENU seconds in the main menu (default 2) with the window game's
# warm-up round and without it, and after no time in the menu with it (it is stopped at once).
# Each variant runs REPS times (default 7), taking turns; medians.
#   bash bench/menu-round.sh            # REPS=15 MENU=1 bash bench/menu-round.sh
set -euo pipefail
cd "$(dirname "$0")/.."
reps=${REPS:-7}
menu=${MENU:-2}
out=artifacts/menu-round
mkdir -p "$out"

echo "building (Release) ..."
dotnet build bench -c Release -v q -nologo >/dev/null
dotnet build bench -c Release -v q -nologo -p:NomlingsReadyToRun=true -o "$out/r2r-build" >/dev/null

dll() { case $1 in r2r-build*) echo "$out/r2r-build/nomlings-bench.dll" ;; *) echo bench/bin/Release/net10.0/nomlings-bench.dll ;; esac; }
run() { # variant -> "first round N ms" of one run
    local build=${1%%:*} what=${1#*:}
    case $what in
        cold) dotnet "$(dll "$build")" round 1 | grep -m1 'first round' ;;
        menu-no-warm-up) dotnet "$(dll "$build")" menu-round "$menu" --no-warm-up ;;
        menu-warm-up) dotnet "$(dll "$build")" menu-round "$menu" ;;
        at-once-warm-up) dotnet "$(dll "$build")" menu-round 0 ;;
    esac
}

variants=()
for b in r2r-build jit; do
    for w in cold at-once-warm-up menu-no-warm-up menu-warm-up; do variants+=("$b:$w"); done
done
for v in "${variants[@]}"; do : >"$out/${v/:/-}.txt"; done
for ((i = 1; i <= reps; i++)); do
    for v in "${variants[@]}"; do
        run "$v" >>"$out/${v/:/-}.txt"
    done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
printf '%-30s %12s %22s\n' variant "first round" "compiled on its thread"
for v in "${variants[@]}"; do
    f=$out/${v/:/-}.txt
    case $v in
        *:cold) what="(from boot)" ;;
        *:at-once*) what="(from play, 0 s menu)" ;;
        *) what="(from play, ${menu} s menu)" ;;
    esac
    methods=$(grep -q 'on the game' "$f" && sed -E 's/.*compiling ([0-9]+) methods on.*/\1/' "$f" | median || echo -)
    printf '%-30s %9s ms %22s  %s\n' "$v" "$(sed -E 's/.*first round ([0-9]+) ms.*/\1/' "$f" | median)" "$methods" "$what"
done
echo "($reps runs each, taking turns; medians)"
