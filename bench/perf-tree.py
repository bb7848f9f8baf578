#!/usr/bin/env python3
# A top-down call tree under one function for one phase of the round bench (see perf-phases.py for the recording):
#   python3 bench/perf-tree.py perf.txt phase.log Dragging Nomlings.Engine.GameEngine::RunFrame [MIN-PERCENT] [DEPTH]
import sys
from perf_samples import PhaseLog, main_thread_samples

samples, phases, want, root = sys.argv[1], PhaseLog(sys.argv[2]), sys.argv[3], sys.argv[4]
minpct = float(sys.argv[5]) if len(sys.argv) > 5 else 0.5
maxdepth = int(sys.argv[6]) if len(sys.argv) > 6 else 12

class Node:
    __slots__ = ('n', 'self', 'kids')
    def __init__(s): s.n = 0; s.self = 0; s.kids = {}

tree = Node(); total = 0
for time, stack in main_thread_samples(samples):
    if phases.phase_of(time) != want:
        continue
    total += 1
    st = list(reversed(stack))
    if root not in st:
        continue
    node = tree; node.n += 1
    for s in st[st.index(root) + 1:]:
        node = node.kids.setdefault(s, Node()); node.n += 1
    node.self += 1

print(f"{want}: {total} samples in phase, {tree.n} under {root}")
def show(node, name, depth):
    pct = 100 * node.n / total
    if pct < minpct or depth > maxdepth: return
    print(f"{'  '*depth}{pct:5.1f}% (self {100*node.self/total:4.1f}) {name}")
    for k, v in sorted(node.kids.items(), key=lambda kv: -kv[1].n): show(v, k, depth + 1)
show(tree, root, 0)
