#!/usr/bin/env python3
"""Drives the remix editor through the real window as a level author would, from outside with xdotool.

Needs a display (run it under xvfb-run) and xdotool. Starts the app with --scene editor on a fresh data folder,
drags the picker's first row ("end") onto track 1 at beat 2, clicks empty timeline to clear the selection and
checks the new event's bar in the track's colour on a screenshot, plays the preview with Space, then shows the
full-screen preview with Tab and checks that the editor's toolbar is gone from the screen.

Prints one line per check ("editor: PASS ..." or "editor: FAIL ...") and exits 0 only when all passed.
"""
import argparse
import os
import sys
import time

from road_check import Checks, colour_share, find_window, hold, launch, screenshot, shut, xdo

SCALE = 1280 / 1920          # canvas units to window pixels
ROW0 = (226, 354)            # the picker's first row, canvas units from the top left
TRACKS_TOP = 802             # canvas y of track 1's top edge
STRIP_LEFT = 208             # canvas x of beat 0
TRACK1 = (0xE0, 0x55, 0x6B)  # the built-in theme's Layer1Col
TOOLBAR = (38, 38, 48)       # the toolbar's panel colour


def px(x, y):
    return round(x * SCALE), round(y * SCALE)


def drag(window, start, end, steps=10):
    xdo("mousemove", "--window", window, *start)
    time.sleep(0.15)
    xdo("mousedown", 1)
    time.sleep(0.15)
    for i in range(1, steps + 1):
        x = start[0] + (end[0] - start[0]) * i // steps
        y = start[1] + (end[1] - start[1]) * i // steps
        xdo("mousemove", "--window", window, x, y)
        time.sleep(0.05)
    time.sleep(0.2)
    xdo("mouseup", 1)
    time.sleep(0.4)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True, help="folder for the data folder, the log and the screenshots")
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    check = Checks("editor")
    started = time.time()
    app, log = launch(out, ["--scene", "editor"])
    try:
        window = find_window()
        if not check(window is not None, "the window opened"):
            return 1
        loaded = log.wait(r'^Scene "editor" loaded$', 60)
        if not check(loaded is not None, "the editor loaded"):
            return 1
        time.sleep(2.0)
        screenshot(os.path.join(out, "1-editor.png"))

        # the row's drop point: a tenth of a beat and of a track into the slot (beat 2, track 1)
        drag(window, px(*ROW0), px(STRIP_LEFT + 210, TRACKS_TOP + 6))
        xdo("mousemove", "--window", window, *px(STRIP_LEFT + 950, TRACKS_TOP + 210), "sleep", "0.1", "mousedown", 1,
            "sleep", "0.12", "mouseup", 1)
        time.sleep(0.5)
        shot = os.path.join(out, "2-placed.png")
        screenshot(shot)
        # the bar's lower strip, under its label: beat 2.6 to 3.0, the last tenth of the track's height
        x0, y0 = px(STRIP_LEFT + 262, TRACKS_TOP + 46)
        x1, y1 = px(STRIP_LEFT + 295, TRACKS_TOP + 56)
        share = colour_share(shot, (x0, y0, x1, y1), TRACK1)
        check(share > 0.6, f"the dragged row became an event on track 1 at beat 2 ({share:.0%} of the bar in the track colour)")

        hold(window, "space", 0.1)
        time.sleep(2.0)
        screenshot(os.path.join(out, "3-playing.png"))
        hold(window, "Tab", 0.1)
        time.sleep(1.0)
        shot = os.path.join(out, "4-preview.png")
        screenshot(shot)
        tool = colour_share(shot, (700, 5, 1000, 40), TOOLBAR, tolerance=6)
        check(tool < 0.2, f"Tab shows the full-screen preview ({tool:.0%} of the toolbar strip left)")
        hold(window, "Tab", 0.1)
        time.sleep(0.5)
        screenshot(os.path.join(out, "5-back.png"))

        log.poll()
        problems = [l for l in log.lines if l[1] in ("ERROR", "EXCEPTION")]
        check(not problems, f"no errors in the log{'' if not problems else ': ' + problems[0][2][:160]}")
    finally:
        shut(app)
        print(f"editor: took {time.time() - started:.0f} s", flush=True)
    return 0 if check.passed else 1


if __name__ == "__main__":
    sys.exit(main())
