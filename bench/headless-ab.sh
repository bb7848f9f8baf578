#!/usr/bin/env bash
# Headless autoplay speed of this build against another, interleaved:
#   bash bench/headless-ab.sh OTHER/nomlings-bench.dll [RUNS] [ROUNDS]
# Runs `round ROUNDS` (default 60) of each build RUNS times (default 7), alternating, and prints the
# median game time per wall time, µs per frame, and each phase's mean µs per frame for both.
# Set BENCH_ENV="DOTNET_TieredPGO=0 ..." to run both under other settings; AOT binaries work too
# (pass the native nomlings-bench executable instead of a dll).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
other=${1:?usage: headless-ab.sh OTHER/nomlings-bench.dll [RUNS] [ROUNDS]}
runs=${2:-7}
rounds=${3:-60}
mine=${MINE:-$here/bin/Release/net10.0/nomlings-bench.dll}
run() {
  local target=$1
  if [[ $target == *.dll ]]; then env ${BENCH_ENV:-} dotnet "$target" round "$rounds"; else env ${BENCH_ENV:-} "$target" round "$rounds"; fi
}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for ((i = 1; i <= runs; i++)); do
  run "$other" >"$out/old-$i.txt"
  run "$mine" >"$out/new-$i.txt"
done
python3 - "$out" "$runs" <<'PY'
import re, statistics, sys
out, runs = sys.argv[1], int(sys.argv[2])
def read(name):
    rows = []
    for i in range(1, runs + 1):
        text = open(f"{out}/{name}-{i}.txt").read()
        x = re.search(r"rounds 2-\d+: (\d+)x real time in the game's frames, ([\d.]+) us per frame", text)
        phases = {m.group(1): (float(m.group(2)), int(m.group(3))) for m in re.finditer(r"round: (\w+)\s+[\d.]+ us median,\s+([\d.]+) us mean.*\((\d+) frames\)", text)}
        rows.append((int(x.group(1)), float(x.group(2)), phases))
    return rows
old, new = read("old"), read("new")
med = statistics.median
for label, rows in (("old", old), ("new", new)):
    print(f"{label}: {med(r[0] for r in rows):.0f}x real time, {med(r[1] for r in rows):.2f} us per frame (runs: {' '.join(str(r[0]) for r in rows)})")
    for phase in rows[0][2]:
        mean = med(r[2][phase][0] for r in rows)
        frames = rows[0][2][phase][1]
        print(f"  {phase:<8} {mean:7.2f} us mean per frame, {frames} frames, {mean * frames / 1000:7.1f} ms")
ratios = [n[0] / o[0] for o, n in zip(old, new)]
print(f"new/old speed: median {med(ratios):.3f} (pairs: {' '.join(f'{r:.2f}' for r in ratios)})")
PY
