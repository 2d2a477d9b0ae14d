#!/usr/bin/env python3
"""Sorts a process's resident memory by what holds it, from /proc/PID/smaps: each file mapped (the program,
the native libraries, fonts), and the anonymous memory by kind. Usage: memory-breakdown.py PID [PROGRAM]
prints "kB<TAB>what" lines. PROGRAM is the executable's path, whose writable pages right after it (the native
build's rebuilt type data) are told apart.

Anonymous memory has no name, so its kind is told from its neighbours: the managed heap's regions lie
against the collector's reservation of many gigabytes; a thread's stack sits above its guard page; the C
library's thread pools are 64 MB-aligned reservations of 64 MB. What is left is mostly the GL driver's
textures and buffers and the large native blocks (pictures being painted, the audio device's buffers)."""
import os
import re
import sys

pid = sys.argv[1]
program = os.path.realpath(sys.argv[2]) if len(sys.argv) > 2 else None
maps = []
cur = None
for line in open(f'/proc/{pid}/smaps'):
    m = re.match(r'^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$', line)
    if m:
        cur = {'start': int(m.group(1), 16), 'end': int(m.group(2), 16), 'perm': m.group(3),
               'name': m.group(4).strip(), 'rss': 0}
        maps.append(cur)
    elif line.startswith('Rss:'):
        cur['rss'] = int(line.split()[1])

GB = 1 << 30
ARENA = 64 << 20
totals = {}


def add(kind, kb):
    totals[kind] = totals.get(kind, 0) + kb


# The collector reserves many gigabytes at once and commits its regions inside: every anonymous mapping that
# touches such a reservation without a gap between belongs to the managed heap.
managed = set()
for i, m in enumerate(maps):
    if m['perm'] == '---p' and not m['name'] and m['end'] - m['start'] >= GB:
        for step in (-1, 1):
            j = i + step
            while 0 <= j < len(maps) and not maps[j]['name'] and \
                    (maps[j]['end'] == maps[j - step]['start'] if step < 0 else maps[j]['start'] == maps[j - step]['end']):
                managed.add(j)
                j += step

for i, m in enumerate(maps):
    if m['rss'] == 0:
        continue
    name = m['name']
    if name:
        if name == '[heap]':
            add('anon: C library main heap ([heap])', m['rss'])
        elif name == '[stack]':
            add('anon: thread stacks', m['rss'])
        elif name.startswith('['):
            add('other ' + name, m['rss'])
        elif program and name == program:
            add('file: the program (code, read-only data)', m['rss'])
        elif name.startswith('/SYSV'):
            add('shared: X shared-memory image', m['rss'])
        else:
            short = os.path.basename(name)
            if re.search(r'\.(ttf|otf|ttc)$', short):
                short = 'fonts (' + short + ')'
            add('file: ' + short, m['rss'])
        continue
    prev = maps[i - 1] if i > 0 else None
    nxt = maps[i + 1] if i + 1 < len(maps) else None
    size = m['end'] - m['start']
    if prev and program and prev['name'] == program:
        add('anon: the program\'s rebuilt type data and statics', m['rss'])
    elif i in managed:
        add('anon: managed heap (the collector\'s regions)', m['rss'])
    elif m['start'] % ARENA == 0 and (size + (nxt['end'] - nxt['start'] if nxt and nxt['perm'] == '---p' and not nxt['name'] else 0)) == ARENA:
        add('anon: C library thread pools (arenas)', m['rss'])
    elif prev and prev['perm'] == '---p' and not prev['name'] and prev['end'] - prev['start'] <= 64 << 10:
        add('anon: thread stacks', m['rss'])
    else:
        add('anon: other (GL textures and buffers, large native blocks)', m['rss'])

for kind, kb in sorted(totals.items(), key=lambda kv: -kv[1]):
    print(f'{kb}\t{kind}')
