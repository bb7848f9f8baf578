#!/usr/bin/env python3
# Self and inclusive shares per phase of the round bench, from perf samples of the main thread:
#   NOMLINGS_BENCH_PHASE_LOG=phase.log DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 \
#     perf record -k CLOCK_MONOTONIC -F 15000 -g -o perf.data dotnet bench/bin/Release/net10.0/nomlings-bench.dll round 150
#   perf script -i perf.data --ns -F tid,time,ip,sym > perf.txt
#   python3 bench/perf-phases.py perf.txt phase.log [TOP] [ONLY-UNDER-FUNCTION]
import sys, collections
from perf_samples import PhaseLog, main_thread_samples

phases, samples = PhaseLog(sys.argv[2]), sys.argv[1]
top = int(sys.argv[3]) if len(sys.argv) > 3 else 40
focus = sys.argv[4] if len(sys.argv) > 4 else None
selfc = collections.defaultdict(collections.Counter)
incl = collections.defaultdict(collections.Counter)
tot = collections.Counter()
for time, stack in main_thread_samples(samples):
    ph = phases.phase_of(time)
    if ph is None:
        continue
    tot[ph] += 1
    if not stack or (focus and not any(focus in s for s in stack)):
        continue
    selfc[ph][stack[0]] += 1
    for s in set(stack):
        incl[ph][s] += 1
for ph in sorted(tot, key=lambda p: -tot[p]):
    print(f"== {ph}: {tot[ph]} samples, {phases.frames[ph]} frames")
    print(" self:")
    for s, c in selfc[ph].most_common(top): print(f"  {100*c/tot[ph]:5.1f}%  {s}")
    print(" inclusive:")
    for s, c in incl[ph].most_common(top): print(f"  {100*c/tot[ph]:5.1f}%  {s}")
