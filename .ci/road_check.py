#!/usr/bin/env python3
"""Plays stage 0 through the real window as a person would, driven from outside with xdotool.

Needs a display (run it under xvfb-run) and xdotool. Starts the app normally, clicks "Stages", picks stage 0
and starts it, lets its story run, taps Z on every note at the beat the remix gives (counted from the moment
the game logs that the song has started), and checks from log.txt, a screenshot and the progress file that
most notes were judged PERFECT, that the success popup opened and that the hub came back with the clear saved.

Prints one line per check ("road: PASS ..." or "road: FAIL ...") and exits 0 only when all passed.
"""
import argparse
import datetime
import json
import os
import re
import shutil
import signal
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

# Where the buttons are in the 1280x720 window (the view fills it): the hub's "Stages", the first entry of the
# stage list and its "Start" as they stand the first time the list opens, the story's "Skip".
STAGES_BUTTON = (1160, 200)
FIRST_STAGE = (900, 207)
START_BUTTON = (360, 586)
SUCCESS_BACK_BUTTON = (640, 570)
RESTING_POINTER = (640, 470)   # over the stage, away from the pause button

NOTE_EVENT = r"^{game}/(Left|Right)Note(44|34|Normal)$"
LINE = re.compile(r"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) (\w+) (.*)$")
SONG_STARTED = re.compile(r"Song started\b.*?\bat beat (-?\d+(?:\.\d+)?)")
LATENCY = re.compile(r"output latency (\d+(?:\.\d+)?) ms")
JUDGEMENT = re.compile(r"Judgement (\w+)\b.*?offset ([+-]?\d+(?:\.\d+)?) ms")
TAP_HOLD = 0.05
# A note's beat is the end of its length; the tap is sent right on it, so the judgement's logged offset is the
# delay from the key press to the judgement (the window runs from 0.25 beats before to 0.15 after).
TAP_BEFORE_END = 0.0


class Log:
    """Follows log.txt as the game writes it."""

    def __init__(self, path):
        self.path = path
        self.pos = 0
        self.partial = ""
        self.lines = []   # (wall time, level, message)

    def poll(self):
        try:
            with open(self.path, encoding="utf-8", errors="replace") as f:
                f.seek(self.pos)
                chunk = f.read()
                self.pos = f.tell()
        except OSError:
            return
        text = self.partial + chunk
        *full, self.partial = text.split("\n")
        for raw in full:
            m = LINE.match(raw.rstrip("\r"))
            if not m:
                continue
            stamp = datetime.datetime.strptime(m.group(1), "%Y-%m-%d %H:%M:%S.%f").timestamp()
            self.lines.append((stamp, m.group(2), m.group(3)))

    def wait(self, pattern, timeout, since=0):
        """The first line from index `since` on matching `pattern`: (index, wall time, match), or None."""
        regex = re.compile(pattern)
        end = time.time() + timeout
        i = since
        while True:
            self.poll()
            while i < len(self.lines):
                m = regex.search(self.lines[i][2])
                if m:
                    return i, self.lines[i][0], m
                i += 1
            if time.time() > end:
                return None
            time.sleep(0.005)


def xdo(*args):
    subprocess.run(["xdotool", *map(str, args)], check=False)


def find_window(timeout=30):
    end = time.time() + timeout
    while time.time() < end:
        out = subprocess.run(["xdotool", "search", "--name", "^Vantrelle$"], capture_output=True, text=True).stdout.split()
        if out:
            return out[0]
        time.sleep(0.2)
    return None


def click(window, point):
    x, y = point
    xdo("mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", 1, "sleep", "0.12", "mouseup", 1)


def hold(window, key, seconds):
    """Holds a key on the focused window, as a keyboard types: events sent to a window id are synthetic and may be
    dropped."""
    xdo("windowfocus", window)
    xdo("keydown", key)
    time.sleep(seconds)
    xdo("keyup", key)


def screenshot(path):
    subprocess.run(["import", "-window", "root", path], check=False)


def seconds_at(beat, bpm, changes):
    """Seconds from beat 0 to `beat` under the remix's tempo changes (each from its beat on)."""
    points = sorted((c["beat"], c.get("tempo", c.get("bpm", bpm))) for c in changes if "beat" in c)
    seconds, at, tempo = 0.0, 0.0, bpm
    for change_beat, change_tempo in points:
        if change_beat >= beat:
            break
        seconds += (change_beat - at) * 60.0 / tempo
        at, tempo = change_beat, change_tempo
    return seconds + (beat - at) * 60.0 / tempo


def notes(remix, game="quorrin"):
    """The remix's note events of `game`, by beat."""
    pattern = re.compile(NOTE_EVENT.format(game=game))
    return sorted((e for e in remix["entities"] if pattern.match(e["datamodel"])), key=lambda e: e["beat"])


def note_beats(remix, game="quorrin"):
    """The beat to tap each note at."""
    return [e["beat"] + e["length"] - TAP_BEFORE_END for e in notes(remix, game)]


def launch(out, extra_args):
    """Starts the app with a data folder of its own under `out` (emptied first): (process, its followed log)."""
    data = os.path.join(out, "data")
    shutil.rmtree(out, ignore_errors=True)
    os.makedirs(data)
    env = dict(os.environ, VANTRELLE_DATA=data)
    app_out = open(os.path.join(out, "app.out"), "w")
    app = subprocess.Popen(["dotnet", "run", "--no-build", "--project", os.path.join(ROOT, "src", "Vantrelle.App"), "--"] + extra_args,
                           cwd=ROOT, env=env, stdout=app_out, stderr=subprocess.STDOUT, start_new_session=True)
    app.app_out = app_out
    return app, Log(os.path.join(data, "log.txt"))


def shut(app):
    """Ends the app started by `launch`, and everything it started."""
    try:
        os.killpg(app.pid, signal.SIGTERM)
        app.wait(10)
    except (ProcessLookupError, subprocess.TimeoutExpired):
        try:
            os.killpg(app.pid, signal.SIGKILL)
        except ProcessLookupError:
            pass
    app.app_out.close()


def song_origin(log, song, bpm, changes):
    """The wall time of beat 0 as heard, from the logged song start (`song` as `Log.wait` gives it)."""
    first_beat = float(song[2].group(1))
    # The song is heard once the output's queue ahead of the speaker has played, when the game reports one.
    heard = LATENCY.search(log.lines[song[0]][2])
    latency = float(heard.group(1)) / 1000.0 if heard else 0.0
    return song[1] + latency - seconds_at(first_beat, bpm, changes)


def send_taps(origin, taps, bpm, changes, shots=()):
    """Each keydown of Z at its beat's time, held 50 ms; a screenshot at each (beat, path) of `shots`, taken
    beside the taps so it delays none. Returns how late each tap went out, in seconds."""
    timeline = sorted([(beat, None) for beat in taps] + list(shots), key=lambda item: item[0])
    late = []
    for beat, shot in timeline:
        at = origin + seconds_at(beat, bpm, changes)
        while True:
            wait = at - time.time()
            if wait <= 0:
                break
            time.sleep(min(wait, 0.002) if wait < 0.02 else wait - 0.015)
        if shot is not None:
            subprocess.Popen(["import", "-window", "root", shot])
            continue
        late.append(time.time() - at)
        subprocess.Popen(["xdotool", "keydown", "z", "sleep", str(TAP_HOLD), "keyup", "z"])
    return late


def judgements(log, since, until=None):
    """The judgement lines logged from line `since` up to `until` (or the end): their matches."""
    log.poll()
    found = [JUDGEMENT.search(l[2]) for l in log.lines[since:until if until is not None else len(log.lines)]]
    return [j for j in found if j]


def colour_share(png, box, colour, tolerance=40):
    """Share of the pixels inside box (x0, y0, x1, y1) within `tolerance` of `colour`, read through ImageMagick."""
    x0, y0, x1, y1 = box
    out = subprocess.run(["convert", png, "-crop", f"{x1 - x0}x{y1 - y0}+{x0}+{y0}", "-depth", "8", "rgb:-"],
                         capture_output=True).stdout
    if not out:
        return 0.0
    near = sum(1 for i in range(0, len(out) - 2, 3)
               if all(abs(out[i + k] - colour[k]) <= tolerance for k in range(3)))
    return near / (len(out) // 3)


class Checks:
    """The checks of one road: each printed as "<prefix>: PASS ..." or "<prefix>: FAIL ..." as it is made."""

    def __init__(self, prefix):
        self.prefix = prefix
        self.results = []

    def __call__(self, ok, what):
        self.results.append(ok)
        print(f"{self.prefix}: {'PASS' if ok else 'FAIL'} {what}", flush=True)
        return ok

    @property
    def passed(self):
        return all(self.results)


def read_remix(path):
    """A remix file: (the remix, its bpm, its tempo changes)."""
    remix = json.load(open(path, encoding="utf-8"))
    return remix, float(remix["bpm"]), remix.get("tempoChanges") or []


def reach_hub(log, check):
    """Waits for the window and the hub, whose buttons have faded in on return: (window, the hub's log match) or None."""
    window = find_window()
    if not check(window is not None, "the window opened"):
        return None
    hub = log.wait(r'^Scene "main" loaded$', 60)
    if not check(hub is not None, "the hub loaded"):
        return None
    time.sleep(2.0)   # the hub's buttons fade in
    return window, hub


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", required=True, help="folder for the data folder, the log and the screenshots")
    ap.add_argument("--stage-json", default=os.path.join(ROOT, "assets", "Levels", "stage00.json"))
    ap.add_argument("--autoplay", action="store_true",
                    help="let the game play the notes itself (to try the rest of the road); no taps are sent")
    args = ap.parse_args()
    out = os.path.abspath(args.out)
    check = Checks("road")
    remix, bpm, changes = read_remix(args.stage_json)
    taps = note_beats(remix)

    started = time.time()
    app, log = launch(out, ["--autoplay"] if args.autoplay else [])
    data = os.path.join(out, "data")
    try:
        reached = reach_hub(log, check)
        if reached is None:
            return 1
        window, hub = reached
        click(window, STAGES_BUTTON)
        opened = log.wait(r'^Popup "StagePopup" opens$', 5, hub[0])
        time.sleep(1.0)
        screenshot(os.path.join(out, "1-stage-list.png"))
        if not check(opened is not None, 'a click on "Stages" opened the stage list'):
            return 1
        click(window, FIRST_STAGE)
        time.sleep(0.6)
        click(window, START_BUTTON)
        story = log.wait(r'^Scene "ago" loaded$', 10, opened[0])
        if not check(story is not None, '"Start" led to the story'):
            return 1
        xdo("mousemove", "--window", window, *RESTING_POINTER)
        time.sleep(5.0)
        screenshot(os.path.join(out, "2-story.png"))
        stage = log.wait(r'^Scene "stage" loaded$', 90, story[0])
        if not check(stage is not None, f"the story ran and led to the stage ({stage[1] - story[1]:.1f} s)" if stage else "the story led to the stage"):
            return 1
        if args.autoplay:
            song = stage
            taps = []
        else:
            song = log.wait(SONG_STARTED.pattern, 20, stage[0])
            if not check(song is not None, "the game logged that the song started"):
                return 1
        origin = song_origin(log, song, bpm, changes) if not args.autoplay else song[1]
        shots = [(taps[len(taps) // 2], os.path.join(out, "3-stage.png"))] if taps else []
        late = send_taps(origin, taps, bpm, changes, shots)
        lateness = sorted(late) or [0.0]
        print(f"road: {len(taps)} taps sent, median {1000 * lateness[len(late) // 2]:.1f} ms and at most "
              f"{1000 * lateness[-1]:.1f} ms after their times", flush=True)

        result = log.wait(r'^Scene "(end|fail)" loaded$', 200 if args.autoplay else 30, song[0])
        judged = judgements(log, song[0], result[0] if result else None)
        perfect = [j for j in judged if j.group(1).upper() == "PERFECT"]
        offsets = sorted(float(j.group(2)) for j in perfect)
        spread = (f", offset from the note's beat median {offsets[len(offsets) // 2]:+.0f} ms, from {offsets[0]:+.0f} to "
                  f"{offsets[-1]:+.0f} ms") if offsets else ""
        if not args.autoplay:
            check(len(judged) == len(taps) and len(perfect) >= 0.9 * len(taps),
                  f"{len(perfect)} of {len(taps)} notes judged PERFECT ({len(judged)} judgements logged{spread})")
        if not check(result is not None and result[2].group(1) == "end", "the stage ended cleared (\"end\", not \"fail\")"):
            return 1

        popup = log.wait(r'^Popup "StageSuccesPopup" opens$', 60, result[0])
        if popup:
            time.sleep(1.5)   # the popup grows in and its scores count up
        shot = os.path.join(out, "4-success.png")
        screenshot(shot)
        # The popup's panel is light cream in the middle of the screen; the stage and the story behind it are not.
        panel = colour_share(shot, (400, 250, 880, 470), (255, 246, 224), tolerance=30)
        if not check(popup is not None and panel > 0.3, f"the success popup opened (panel covers {100 * panel:.0f} % of the middle)"):
            return 1
        time.sleep(3.0)
        click(window, SUCCESS_BACK_BUTTON)
        back = log.wait(r'^Scene "main" loaded$', 30, popup[0])
        time.sleep(1.0)
        screenshot(os.path.join(out, "5-hub.png"))
        if not check(back is not None, '"Back to the hub" brought the hub back'):
            return 1
        try:
            progress = json.load(open(os.path.join(data, "vantrelleData.bin"), encoding="utf-8"))
            cleared = bool(progress["_stageClear"][0])
            best = int(progress["_highScoreStageData"][0])
        except (OSError, ValueError, KeyError, IndexError) as e:
            cleared, best = False, f"unreadable: {e}"
        check(cleared and isinstance(best, int) and best > 0, f"the progress file holds the clear of stage 0 (best score {best})")
        problems = [l for l in log.lines if l[1] in ("ERROR", "EXCEPTION")]
        check(not problems, f"no errors in the log{'' if not problems else ': ' + problems[0][2][:160]}")
    finally:
        shut(app)
        print(f"road: took {time.time() - started:.0f} s", flush=True)
    return 0 if check.passed else 1


if __name__ == "__main__":
    sys.exit(main())
