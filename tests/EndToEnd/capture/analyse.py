#!/usr/bin/env python3
"""Reads a recording made by record.sh (and its pace log) and reports what a player would hear wrong.

analyse.py RUN.wav [--stall START.json END.json] [--touches FILE...] [--click-db -60] [--max-clicks 0]

- clicks: a 10 ms window whose signal above 12.5 kHz peaks over --click-db dBFS; the game's own sounds
  have nothing up there, so only a discontinuity puts it there. Hits in neighbouring windows are one click.
  The loudest window's RMS up there is printed too.
- stall: the stream between the two marks' file times (a dump-state just before and after a `stall` step),
  and 200 ms on, must never fall to silence (a 10 ms window under -60 dBFS) while the music plays.
- touches: each file's time marks the start of the frame of a touch (a dump-state step just before it);
  the delay to the first sample of the tick (at the sink, from the pace log) is reported, median first.
Exits 1 when nothing was recorded, on any click, or on a gap in the stall; 2 on bad input."""
import array, os, statistics, subprocess, sys

RATE = 48000
FRAME_BYTES = 8  # float32 stereo


def mono(wav, *effect):
    raw = subprocess.run(["sox", wav, "-t", "f32", "-c", "1", "-", "remix", "1", *effect],
                         capture_output=True, check=True).stdout
    a = array.array("f")
    a.frombytes(raw)
    return a


def prefix_squares(a):
    sq = array.array("d", [0.0]) * (len(a) + 1)
    acc = 0.0
    for i, x in enumerate(a):
        acc += x * x
        sq[i + 1] = acc
    return sq


def db(power):
    import math
    return 10 * math.log10(power + 1e-30)


def window_db(sq, start, n):
    start = max(0, min(start, len(sq) - 1 - n))
    return db((sq[start + n] - sq[start]) / n)


def pace(log):
    """(wall, frames) after each read of the sink."""
    points = []
    with open(log) as f:
        for line in f:
            if line.startswith("#"):
                continue
            _, wall, total = line.split()[:3]
            points.append((float(wall), int(total) // FRAME_BYTES))
    return points


def frame_at(points, wall):
    """The frame the sink was taking at that wall time (interpolated between reads)."""
    for (w0, f0), (w1, f1) in zip(points, points[1:]):
        if w0 <= wall <= w1:
            return f0 + (f1 - f0) * (wall - w0) / max(w1 - w0, 1e-9)
    return None


def wall_of(points, frame):
    """When the sink took that frame."""
    for (w0, f0), (w1, f1) in zip(points, points[1:]):
        if f0 <= frame <= f1:
            return w0 + (w1 - w0) * (frame - f0) / max(f1 - f0, 1)
    return None


def main(argv):
    if not argv:
        print(__doc__, file=sys.stderr)
        return 2
    wav = argv[0]
    stall = None
    touches = []
    click_db = -60.0
    max_clicks = 0
    i = 1
    while i < len(argv):
        if argv[i] == "--stall":
            stall = (argv[i + 1], argv[i + 2])
            i += 3
        elif argv[i] == "--touches":
            i += 1
            while i < len(argv) and not argv[i].startswith("--"):
                touches.append(argv[i])
                i += 1
        elif argv[i] == "--click-db":
            click_db = float(argv[i + 1])
            i += 2
        elif argv[i] == "--max-clicks":
            max_clicks = int(argv[i + 1])
            i += 2
        else:
            print(f"unknown argument {argv[i]}", file=sys.stderr)
            return 2
    failures = []
    if not os.path.exists(wav) or os.path.getsize(wav) < 1000:
        print(f"FAIL: nothing was recorded ({wav} missing or empty)")
        return 1
    full = mono(wav)
    sq = prefix_squares(full)
    seconds = len(full) / RATE
    overall = db(sq[-1] / max(1, len(full)))
    peak = max((abs(x) for x in full), default=0.0)
    print(f"recorded {seconds:.2f} s, RMS {overall:.1f} dBFS, peak {db(peak * peak):.1f} dBFS")
    if seconds < 1 or overall < -60:
        failures.append("no sound was recorded")

    # Clicks.
    hp = mono(wav, "sinc", "12500")
    high = prefix_squares(hp)
    win, hop = RATE // 100, RATE // 1000
    clicks, top_peak, top_rms, prev = [], 0.0, -300.0, False
    for k in range(0, len(hp) - win, win):
        p = max(abs(x) for x in hp[k:k + win])
        top_peak = max(top_peak, p)
        top_rms = max(top_rms, window_db(high, k, win))
        level = db(p * p)
        hit = level > click_db
        if hit and not prev:
            clicks.append([k / RATE, level])
        elif hit:
            clicks[-1][1] = max(clicks[-1][1], level)
        prev = hit
    print(f"clicks: {len(clicks)} (10 ms windows peaking above {click_db:.0f} dBFS over 12.5 kHz; loudest peak there "
          f"{db(top_peak * top_peak):.1f} dBFS, loudest window RMS {top_rms:.1f} dBFS)")
    for t, level in clicks[:20]:
        print(f"  click at {t:.3f} s: {level:.1f} dBFS")
    if len(clicks) > max_clicks:
        failures.append(f"{len(clicks)} clicks" + (f" (at most {max_clicks} allowed)" if max_clicks else ""))

    log = os.path.splitext(wav)[0] + ".pace.log"
    points = pace(log) if os.path.exists(log) else []

    # The music through a stall of the main thread.
    if stall:
        if not points or not all(os.path.exists(p) for p in stall):
            failures.append("the stall's marks or the pace log are missing")
        else:
            t0, t1 = (os.stat(p).st_mtime_ns / 1e9 for p in stall)
            f0, f1 = frame_at(points, t0), frame_at(points, t1 + 0.2)
            if f0 is None or f1 is None:
                failures.append("the stall is outside the recording")
            else:
                quiet, gap, run = 0.0, 0, 0
                quietest = 0.0
                for k in range(int(f0), int(f1), hop):
                    level = window_db(sq, k, win)
                    quietest = min(quietest, level)
                    run = run + hop if level < -60 else 0
                    gap = max(gap, run)
                print(f"stall: {1000 * (t1 - t0):.0f} ms at {f0 / RATE:.2f} s; quietest 10 ms from it to 200 ms after: "
                      f"{quietest:.1f} dBFS; music gap {1000 * gap / RATE:.0f} ms")
                if quietest < -60:
                    failures.append(f"the music dropped out during the stall ({1000 * gap / RATE:.0f} ms)")

    # Delay from the frame of a touch to its tick at the sink.
    if touches and points:
        band = prefix_squares(mono(wav, "sinc", "700-1100"))
        ms = RATE // 1000
        delays = []
        for p in sorted(touches):
            t0 = os.stat(p).st_mtime_ns / 1e9
            f0 = frame_at(points, t0)
            if f0 is None:
                continue
            f0 = int(f0)
            before = [window_db(band, k, ms) for k in range(f0 - 60 * ms, f0, ms)]
            base = statistics.median(before) if before else -120
            onset = next((k for k in range(f0, f0 + 150 * ms, ms // 4)
                          if window_db(band, k, ms) > max(base + 12, -55)), None)
            if onset is None:
                continue
            w = wall_of(points, onset)
            if w is not None:
                delays.append(1000 * (w - t0))
        if delays:
            print(f"latency frame to sink: median {statistics.median(delays):.1f} ms over {len(delays)} touches "
                  f"(min {min(delays):.1f}, max {max(delays):.1f})")
        else:
            print("latency frame to sink: no tick found after the marks")

    for f in failures:
        print(f"FAIL: {f}")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
