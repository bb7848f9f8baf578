#!/usr/bin/env bash
# The balance simulator's speed-up: the 3,600-round run (12 levels x 3 profiles x 5 difficulty
# steps x 20 seeds) with one worker and with every core, interleaved, REPS times (default 3), in a
# Release build. Prints each run's wall and CPU seconds and garbage collections, the medians and
# the speed-up of the medians, and fails if any run's balance.csv differs from the first one's.
#   bash bench/balance-speedup.sh            REPS=5 bash bench/balance-speedup.sh
# SEEDS=N plays fewer rounds for a quicker look; the start-up then weighs more, so the figure is
# the one at 20. BIN=PATH measures another build of the game instead, such as the published one:
#   dotnet publish app -c Release -r linux-x64 -o DIR && BIN=DIR/nomlings bash bench/balance-speedup.sh
set -euo pipefail
cd "$(dirname "$0")/.."
reps=${REPS:-3}
seeds=${SEEDS:-20}
cores=$(nproc)
if [ -n "${BIN:-}" ]; then
  bin=$(realpath "$BIN")
else
  dotnet build -c Release app -nologo -v q >/dev/null
  bin=app/bin/Release/net10.0/nomlings
fi
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

TIMEFORMAT='%R %U %S'
for r in $(seq 1 "$reps"); do
  for jobs in 1 "$cores"; do
    t=$( { time "$bin" balance --levels 1-12 --profiles novice,casual,expert --difficulty all --seeds "$seeds" \
             --jobs "$jobs" --out "$out/$jobs-$r" --no-charts >/dev/null 2>"$out/stderr"; } 2>&1 )
    read -r wall user sys <<<"$t"
    # "balance: N garbage collections, S s paused"
    read -r gcs paused < <(tr '\r' '\n' <"$out/stderr" | awk '/garbage collections/ {print $2, $5}')
    echo "$jobs $wall $user $sys $gcs $paused" >>"$out/times"
    printf 'run %d, %2d worker(s): %7.1f s wall, %7.1f s CPU, %3d collections (%.2f s paused), load %s\n' "$r" "$jobs" "$wall" "$(awk -v u="$user" -v s="$sys" 'BEGIN {print u + s}')" "$gcs" "$paused" "$(cut -d' ' -f1 /proc/loadavg)"
    if [ "$jobs-$r" != 1-1 ] && ! cmp -s "$out/1-1/balance.csv" "$out/$jobs-$r/balance.csv"; then
      echo "balance.csv of $jobs worker(s), run $r, differs from the first run's"
      exit 1
    fi
  done
done

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
one=$(awk '$1 == 1 {print $2}' "$out/times" | median)
all=$(awk -v c="$cores" '$1 == c {print $2}' "$out/times" | median)
one_cpu=$(awk '$1 == 1 {print $3 + $4}' "$out/times" | median)
all_cpu=$(awk -v c="$cores" '$1 == c {print $3 + $4}' "$out/times" | median)
all_gcs=$(awk -v c="$cores" '$1 == c {print $5}' "$out/times" | median)
all_paused=$(awk -v c="$cores" '$1 == c {print $6}' "$out/times" | median)
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
echo "median wall: $one s with 1 worker, $all s with $cores"
echo "median CPU:  $one_cpu s with 1 worker, $all_cpu s with $cores ($(ratio "$all_cpu" "$one_cpu")x)"
echo "median collections with $cores: $all_gcs, $all_paused s paused"
echo "speed-up:    $(ratio "$one" "$all")x on $cores cores (goal $(ratio "$((7 * cores))" 10)x); the CSVs are byte-identical"
