#!/usr/bin/env python3
"""Resident memory of a process and of it with its children (the service and its verifier
workers), sampled every few milliseconds until the file STOP exists (STOP.ready once the first sample is
taken); prints the peaks in kB:
"service PEAK family PEAK". The service's own peak is also exact in VmHWM; a family's peak is
only what the samples saw, since the children come and go and have no shared high-water mark.
usage: family-rss.py PID STOP [EVERY_MS]"""
import os
import sys
import time


def rss(pid):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1])
    except OSError:
        pass
    return 0


def children(pid):
    found = []
    try:
        for task in os.listdir(f"/proc/{pid}/task"):
            with open(f"/proc/{pid}/task/{task}/children") as f:
                found += [int(c) for c in f.read().split()]
    except OSError:
        pass
    return found


def family(pid):
    own = rss(pid)
    return own, own + sum(rss(c) for c in children(pid))


if __name__ == "__main__":
    pid, stop = int(sys.argv[1]), sys.argv[2]
    every = (int(sys.argv[3]) if len(sys.argv) > 3 else 10) / 1000
    if stop == "-":
        own, whole = family(pid)
        print(own, whole, len(children(pid)))
        sys.exit(0)
    peak_own = peak_whole = 0
    ready = stop + ".ready"
    while True:
        own, whole = family(pid)
        peak_own, peak_whole = max(peak_own, own), max(peak_whole, whole)
        if not os.path.exists(ready):
            open(ready, "w").close()
        if os.path.exists(stop):
            break
        time.sleep(every)
    print(peak_own, peak_whole)
