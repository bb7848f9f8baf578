"""What perf-phases.py and perf-tree.py share: the round bench's phase log and the main thread's
samples from `perf script -i perf.data --ns -F tid,time,ip,sym`."""
import bisect, collections, re

_TIERS = re.compile(r'\[(OptimizedTier1|QuickJitted|Optimized|OptimizedTier1OSR|PreJIT|Tier0|Tier1)\]')
_METHOD = re.compile(r'([\w`\.\+<>\$\[\],]+::[\w`<>\.\$]+)\(')
_HEADER = re.compile(r"^\s*(\d+)\s+(\d+)\.(\d+):")


class PhaseLog:
    """Each frame's end (ns, the monotonic clock), length (µs) and phase, as NOMLINGS_BENCH_PHASE_LOG writes them."""

    def __init__(self, path):
        self.ends, self.starts, self.phases = [], [], []
        for line in open(path):
            end, micros, phase = line.split()
            self.ends.append(int(end))
            self.starts.append(int(end) - int(micros))
            self.phases.append(phase)
        self.frames = collections.Counter(self.phases)

    def phase_of(self, t):
        i = bisect.bisect_left(self.ends, t)
        return self.phases[i] if i < len(self.ends) and self.starts[i] <= t else None


def clean(sym):
    """A method's name without its tier, arguments or module."""
    sym = _TIERS.sub('', re.sub(r'\s+\(\S+\)$', '', sym))
    m = _METHOD.search(sym)
    return m.group(1) if m else sym.strip()[:100]


def main_thread_samples(path):
    """(time in ns, stack from the leaf out) for each sample of the first thread seen."""
    main = None
    time, stack = None, []
    for line in open(path, errors='replace'):
        if not line.strip():
            if time is not None:
                yield time, stack
            time, stack = None, []
        elif not line.startswith('\t'):
            m = _HEADER.match(line)
            if m:
                tid = int(m.group(1))
                main = tid if main is None else main
                time = int(m.group(2)) * 10**9 + int(m.group(3).ljust(9, '0')[:9]) if tid == main else None
            stack = []
        else:
            parts = line.strip().split(None, 1)
            if len(parts) == 2:
                stack.append(clean(parts[1]))
    if time is not None:
        yield time, stack
