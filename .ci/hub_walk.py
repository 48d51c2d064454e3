#!/usr/bin/env python3
"""Walks the hub through the real window as a person would, driven from outside with xdotool.

Needs a display (run it under xvfb-run) and xdotool. Starts the app normally on a fresh data folder (the avatar
stands on the plaza at (9, 10)), drags the on-screen joystick a little, then holds D and S to walk to the
ice-cream shop's door (17, -3), checks that the room loads, holds S to walk onto the room's exit mat, checks
that the hub loads again and that standing at the door does not warp straight back in.

Prints one line per check ("hub: PASS ..." or "hub: FAIL ...") and exits 0 only when all passed.
"""
import argparse
import os
import sys
import time

from road_check import Checks, find_window, hold, launch, screenshot, shut, xdo

JOYSTICK = (147, 580)   # the stick's middle in the 1280x720 window
SPEED = 6.0             # the avatar's world units a second


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True, help="folder for the data folder, the log and the screenshots")
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    check = Checks("hub")
    started = time.time()
    app, log = launch(out, [])
    try:
        window = find_window()
        if not check(window is not None, "the window opened"):
            return 1
        hub = log.wait(r'^Scene "main" loaded$', 60)
        if not check(hub is not None, "the hub loaded"):
            return 1
        time.sleep(2.0)
        screenshot(os.path.join(out, "1-hub.png"))

        # A short drag on the stick: right, then back left, so the avatar ends about where it began.
        x, y = JOYSTICK
        xdo("mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", 1)
        for dx in (20, 40, 60):
            xdo("mousemove", "--window", window, x + dx, y)
            time.sleep(0.1)
        time.sleep(0.3)
        screenshot(os.path.join(out, "2-joystick-drag.png"))
        for dx in (-20, -40, -60):
            xdo("mousemove", "--window", window, x + dx, y)
            time.sleep(0.1)
        time.sleep(0.3)
        xdo("mouseup", 1)
        xdo("mousemove", "--window", window, 640, 200)
        time.sleep(0.5)

        # From the plaza to the shop's door: 8 units right, then 13 down onto the door's step.
        hold(window, "d", 8.0 / SPEED)
        hold(window, "s", 13.0 / SPEED)
        room = log.wait(r'^Scene "iceroom" loaded$', 6, hub[0])
        if not check(room is not None, "walking to the ice-cream shop's door led into the shop"):
            return 1
        time.sleep(1.5)
        screenshot(os.path.join(out, "3-iceroom.png"))

        hold(window, "s", 0.8)
        back = log.wait(r'^Scene "main" loaded$', 6, room[0])
        if not check(back is not None, "walking onto the exit mat led back to the town"):
            return 1
        time.sleep(4.0)
        screenshot(os.path.join(out, "4-back-at-the-door.png"))
        log.poll()
        again = [l for l in log.lines[back[0]:] if l[2] == 'Scene "iceroom" loaded']
        check(not again, "coming back out of the door does not warp straight back in")
        problems = [l for l in log.lines if l[1] in ("ERROR", "EXCEPTION")]
        check(not problems, f"no errors in the log{'' if not problems else ': ' + problems[0][2][:160]}")
    finally:
        shut(app)
        print(f"hub: took {time.time() - started:.0f} s", flush=True)
    return 0 if check.passed else 1


if __name__ == "__main__":
    sys.exit(main())
