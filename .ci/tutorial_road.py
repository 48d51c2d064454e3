#!/usr/bin/env python3
"""Plays the tutorial through the real window as a new player would, driven from outside with xdotool.

Needs a display (run it under xvfb-run) and xdotool. Starts the app normally, clicks the hub's "Tutorial",
watches the demonstration notes (two of every five play themselves), taps Z on the player's turns (the third
to fifth of every five) at the beats the tutorial's remix gives, counted from the logged song start, and checks
from log.txt and screenshots that every note was judged PERFECT, that the tutorial-end popup opened and that
the hub came back with its tutorial button. It shares the window driver of road_check.py.

Prints one line per check ("tutorial: PASS ..." or "tutorial: FAIL ...") and exits 0 only when all passed.
"""
import argparse
import os
import subprocess
import sys
import time

sys.dont_write_bytecode = True   # no cache folder beside the scripts
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import road_check as road  # noqa: E402

# The hub's "Tutorial" in the 1280x720 window, under "Stages".
TUTORIAL_BUTTON = (1160, 267)
BUTTON_COLOUR = (199, 56, 158)
GAME = "QuorrinTutorial"


def brightness(png, box):
    """Mean brightness 0..1 inside box (x0, y0, x1, y1), read through ImageMagick."""
    x0, y0, x1, y1 = box
    out = subprocess.run(["convert", png, "-crop", f"{x1 - x0}x{y1 - y0}+{x0}+{y0}", "-colorspace", "gray", "-format", "%[fx:mean]", "info:"],
                         capture_output=True, text=True).stdout
    try:
        return float(out)
    except ValueError:
        return 0.0


def players_turn(k):
    """The k-th judged note (from 1) is the player's: two demonstrations, then three for the player."""
    return k % 5 in (3, 4, 0)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True, help="folder for the data folder, the log and the screenshots")
    ap.add_argument("--remix", default=os.path.join(road.ROOT, "assets", "Levels", "tutorial.json"))
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    check = road.Checks("tutorial")
    remix, bpm, changes = road.read_remix(args.remix)
    notes = road.note_beats(remix, GAME)
    notes_with_length = road.notes(remix, GAME)
    taps = [beat for k, beat in enumerate(notes, 1) if players_turn(k)]
    # The first note plays itself; the third is the player's first: its last hop is the last third of its length.
    first_hit = notes[0] + 0.15
    third = notes_with_length[2]
    last_hop = third["beat"] + third["length"] * (5 / 6)

    started = time.time()
    app, log = road.launch(out, [])
    try:
        reached = road.reach_hub(log, check)
        if reached is None:
            return 1
        window, hub = reached
        road.screenshot(os.path.join(out, "1-hub.png"))
        road.click(window, TUTORIAL_BUTTON)
        tutorial = log.wait(r'^Scene "tutorial" loaded$', 10, hub[0])
        if not check(tutorial is not None, 'a click on "Tutorial" loaded the tutorial'):
            return 1
        road.xdo("mousemove", "--window", window, *road.RESTING_POINTER)
        song = log.wait(road.SONG_STARTED.pattern, 20, tutorial[0])
        if not check(song is not None, "the game logged that the tutorial's song started"):
            return 1
        origin = road.song_origin(log, song, bpm, changes)

        late = road.send_taps(origin, taps, bpm, changes, shots=[
            (first_hit, os.path.join(out, "2-demonstration-hit.png")),
            (last_hop, os.path.join(out, "3-tap-hint.png")),
        ])
        print(f"tutorial: {len(taps)} taps sent on the player's turns, at most {1000 * max(late or [0]):.1f} ms after their times",
              flush=True)

        end = log.wait(r'^Popup "TutorialEndPopup" opens$', 60, song[0])
        if end:
            time.sleep(0.15)   # grown in, before the fade to the hub darkens it
        shot = os.path.join(out, "4-end-popup.png")
        road.screenshot(shot)
        # The fade to the hub has begun and dims everything alike: the light panel still stands out of the stage.
        panel, beside = brightness(shot, (460, 260, 820, 420)), brightness(shot, (20, 460, 300, 700))
        if not check(end is not None and panel > 3 * beside + 0.05,
                     f"the tutorial-end popup opened (its panel {100 * panel:.0f} % bright, the stage beside it {100 * beside:.0f} %)"):
            return 1
        judged = road.judgements(log, song[0], end[0])
        perfect = [j for j in judged if j.group(1).upper() == "PERFECT"]
        check(len(judged) == len(notes) and len(perfect) == len(notes),
              f"{len(perfect)} of {len(notes)} notes judged PERFECT, {len(notes) - len(taps)} of them demonstrations")

        back = log.wait(r'^Scene "main" loaded$', 15, end[0])
        time.sleep(1.5)
        shot = os.path.join(out, "5-hub-again.png")
        road.screenshot(shot)
        button = road.colour_share(shot, (1070, 245, 1250, 290), BUTTON_COLOUR)
        check(back is not None and button > 0.5, f"back in the hub, its tutorial button shown ({100 * button:.0f} % of it)")
        problems = [l for l in log.lines if l[1] in ("ERROR", "EXCEPTION")]
        check(not problems, f"no errors in the log{'' if not problems else ': ' + problems[0][2][:160]}")
    finally:
        road.shut(app)
        print(f"tutorial: took {time.time() - started:.0f} s", flush=True)
    return 0 if check.passed else 1


if __name__ == "__main__":
    sys.exit(main())
