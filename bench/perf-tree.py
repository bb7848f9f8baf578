#!/usr/bin/env python3
# A top-down call tree under one function for one phase of the round bench (see perf-phases.py for the recording):
#   python3 bench/perf-tree.py perf.txt phase.log Dragging Nomlings.Engine.GameEngine::RunFrame [MIN-PERCENT] [DEPTH]
import sys, re, bisect, collections
script, log, want, root = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4]
minpct = float(sys.argv[5]) if len(sys.argv) > 5 else 0.5
maxdepth = int(sys.argv[6]) if len(sys.argv) > 6 else 12
ends=[]; starts=[]; phases=[]
for line in open(log):
    e,us,ph=line.split(); e=int(e); d=int(us)
    ends.append(e); starts.append(e-d); phases.append(ph)
def phase_of(t):
    i=bisect.bisect_left(ends,t)
    if i<len(ends) and starts[i]<=t: return phases[i]
    return None
def clean(sym):
    sym=re.sub(r'\[(OptimizedTier1|QuickJitted|Optimized|OptimizedTier1OSR|PreJIT|Tier0|Tier1)\]','',sym)
    m=re.search(r'([\w`\.\+<>\$\[\],]+::[\w`<>\.\$]+)\(',sym)
    if m: return m.group(1)
    return sym.strip()[:90]
class Node:
    __slots__=('n','self','kids')
    def __init__(s): s.n=0; s.self=0; s.kids={}
tree=Node(); total=0
hdr=re.compile(r"^\s*(\d+)\s+(\d+)\.(\d+):")
main=None; cur=None; stack=[]
def flush():
    global total
    if cur is None or phase_of(cur)!=want: return
    total+=1
    st=list(reversed(stack))
    try: i=st.index(root)
    except ValueError: return
    node=tree; node.n+=1
    for s in st[i+1:]:
        node=node.kids.setdefault(s,Node()); node.n+=1
    node.self+=1
for line in open(script, errors='replace'):
    if not line.strip():
        flush(); cur=None; stack=[]; continue
    if not line.startswith('\t'):
        m=hdr.match(line)
        if m:
            tid=int(m.group(1))
            if main is None: main=tid
            cur=int(m.group(2))*10**9+int(m.group(3)) if tid==main else None
        stack=[]; continue
    parts=line.strip().split(None,1)
    if len(parts)==2: stack.append(clean(re.sub(r'\s+\(\S+\)$','',parts[1])))
flush()
print(f"{want}: {total} samples in phase, {tree.n} under {root}")
def show(node,name,depth):
    pct=100*node.n/total
    if pct<minpct or depth>maxdepth: return
    print(f"{'  '*depth}{pct:5.1f}% (self {100*node.self/total:4.1f}) {name}")
    for k,v in sorted(node.kids.items(), key=lambda kv:-kv[1].n): show(v,k,depth+1)
show(tree,root,0)
