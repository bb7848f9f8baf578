#!/usr/bin/env python3
# Self and inclusive shares per phase of the round bench, from perf samples of the main thread:
#   NOMLINGS_BENCH_PHASE_LOG=phase.log DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 \
#     perf record -k CLOCK_MONOTONIC -F 15000 -g -o perf.data dotnet bench/bin/Release/net10.0/nomlings-bench.dll round 150
#   perf script -i perf.data --ns -F tid,time,ip,sym > perf.txt
#   python3 bench/perf-phases.py perf.txt phase.log [TOP] [ONLY-UNDER-FUNCTION]
import sys, re, bisect, collections
script, log = sys.argv[1], sys.argv[2]
top = int(sys.argv[3]) if len(sys.argv) > 3 else 40
focus = sys.argv[4] if len(sys.argv) > 4 else None
ends=[]; starts=[]; phases=[]
for line in open(log):
    e,us,ph=line.split(); e=int(e); d=int(us)
    ends.append(e); starts.append(e-d); phases.append(ph)
def phase_of(t):
    i=bisect.bisect_left(ends,t)
    if i<len(ends) and starts[i]<=t: return phases[i]
    return None
selfc=collections.defaultdict(collections.Counter)
incl=collections.defaultdict(collections.Counter)
tot=collections.Counter()
def clean(sym):
    sym=re.sub(r'\[OptimizedTier1\]|\[QuickJitted\]|\[Optimized\]|\[OptimizedTier1OSR\]|\[PreJIT\]|\[Tier0\]|\[Tier1\]','',sym)
    m=re.search(r'([\w`\.\+<>\$\[\],]+::[\w`<>\.\$]+)\(',sym)
    if m: return m.group(1)
    return sym.strip()[:100]
cur=None; stack=[]
def flush():
    if cur is None: return
    ph=phase_of(cur)
    if ph is None: return
    tot[ph]+=1
    if not stack: return
    if focus and not any(focus in s for s in stack): return
    selfc[ph][stack[0]]+=1
    for s in set(stack): incl[ph][s]+=1
hdr=re.compile(r"^\s*(\d+)\s+(\d+)\.(\d+):")
main_tid=None
for line in open(script, errors='replace'):
    if not line.strip():
        flush(); cur=None; stack=[]; continue
    if not line.startswith('\t'):
        m=hdr.match(line)
        if m:
            tid=int(m.group(1))
            if main_tid is None: main_tid=tid
            cur=int(m.group(2))*10**9+int(m.group(3).ljust(9,'0')[:9]) if tid==main_tid else None
        stack=[]; continue
    parts=line.strip().split(None,1)
    if len(parts)==2:
        sym=parts[1]; sym=re.sub(r'\s+\(\S+\)$','',sym)
        stack.append(clean(sym))
flush()
nframes=collections.Counter(phases)
for ph in sorted(tot, key=lambda p:-tot[p]):
    print(f"== {ph}: {tot[ph]} samples, {nframes[ph]} frames")
    print(" self:")
    for s,c in selfc[ph].most_common(top): print(f"  {100*c/tot[ph]:5.1f}%  {s}")
    print(" inclusive:")
    for s,c in incl[ph].most_common(top): print(f"  {100*c/tot[ph]:5.1f}%  {s}")
