#!/usr/bin/env python3
"""Key press to judgement in the real window: plays a stage (3 by default) straight from `--scene stage`, sends
`xdotool keydown z` (held 50 ms) right on each note's beat, counted from the logged song start plus the output
latency it reports, and prints the judgements' offsets: with the tap on the beat, a judgement's offset is the delay
from the key press to the judgement. A screenshot halfway lands in DIR/stage.png. Needs a display (xvfb-run) and
xdotool; uses the road check's helpers.

Usage: bench/clock-reference/tap_check.py --out DIR [--stage 3]
"""
import argparse
import os
import sys
import time

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", ".ci"))
import road_check as road  # noqa: E402


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True)
    ap.add_argument("--stage", type=int, default=3)
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    remix, bpm, changes = road.read_remix(os.path.join(road.ROOT, "assets", "Levels", f"stage{args.stage:02d}.json"))
    taps = road.note_beats(remix)
    app, log = road.launch(out, ["--scene", "stage", "--stage", str(args.stage)])
    try:
        if road.find_window() is None:
            print("tap check: no window")
            return 1
        song = log.wait(road.SONG_STARTED.pattern, 60)
        if song is None:
            print("tap check: the song never started")
            return 1
        audio = [l[2] for l in log.lines if l[2].startswith("Audio:")]
        shots = [(taps[len(taps) // 2], os.path.join(out, "stage.png"))]
        origin = road.song_origin(log, song, bpm, changes)
        late = road.send_taps(origin, taps, bpm, changes, shots)
        time.sleep(2.0)
        judged = road.judgements(log, song[0])
        # The judgement lines' own stamps against when each key went down: the delay through input and frames alone.
        stamps = [l[0] for l in log.lines[song[0]:] if road.JUDGEMENT.search(l[2])]
        sent = [origin + road.seconds_at(b, bpm, changes) + d for b, d in zip(taps, late)]
        delays = sorted(1000 * (j - k) for j, k in zip(stamps, sent))
        offsets = sorted(float(j.group(2)) for j in judged)
        perfect = sum(1 for j in judged if j.group(1).upper() == "PERFECT")
        lateness = sorted(late)
        print(f"tap check: stage {args.stage}, {len(taps)} taps (sent median {1000 * lateness[len(late) // 2]:.1f} ms late), "
              f"{len(judged)} judged, {perfect} PERFECT; {log.lines[song[0]][2]}")
        for line in audio:
            print(f"  {line}")
        if offsets:
            print(f"  key press to judgement: median {offsets[len(offsets) // 2]:.1f} ms, 90th percentile "
                  f"{offsets[int(len(offsets) * 0.9)]:.1f} ms, largest {offsets[-1]:.1f} ms, smallest {offsets[0]:.1f} ms")
        if delays:
            print(f"  key down to the judgement's log line: median {delays[len(delays) // 2]:.1f} ms, 90th percentile "
                  f"{delays[int(len(delays) * 0.9)]:.1f} ms, largest {delays[-1]:.1f} ms")
        return 0
    finally:
        road.shut(app)


if __name__ == "__main__":
    sys.exit(main())
