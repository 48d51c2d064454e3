#!/usr/bin/env python3
"""Drawing checks under a virtual screen: the "render-check" scene is drawn by the real backend with each
post-processing setting alone, and known pixels of the pictures are checked (so no setting can be a silent
no-op), besides the sorting, text, line, mesh and particles of the plain picture. Writes the pictures to
TestResults/render/ (look at them), prints one line per check, then the closing count of the whole run
(the test results' counts plus these checks)."""
import concurrent.futures
import glob
import os
import struct
import subprocess
import sys
import xml.etree.ElementTree as ET
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
OUT = os.path.join(ROOT, "TestResults", "render")
VARIANTS = ["none", "default", "hue", "saturation", "jitter", "jump", "shake", "drift", "glitch", "aberration", "lens", "shockwave"]


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    channels = {2: 3, 6: 4}[ctype]
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, off = [], bytearray(stride), 0
    for _ in range(height):
        f = raw[off]
        line = bytearray(raw[off + 1:off + 1 + stride])
        off += 1 + stride
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[x * channels:x * channels + 3]) for x in range(width)])
        prev = line
    return rows


def render(variant):
    shot = os.path.join(OUT, f"{variant}.png")
    if os.path.exists(shot):
        os.remove(shot)
    env = dict(os.environ, VANTRELLE_DATA=os.path.join(OUT, "data-" + variant))
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", "run", "--no-build", "--project",
           os.path.join(ROOT, "src", "Vantrelle.App"), "--", "--scene", "render-check", "--frames", "20",
           "--screenshot", shot, "--post", variant, "--post-time", "1.5"]
    r = subprocess.run(cmd, cwd=ROOT, env=env, capture_output=True, text=True, timeout=240)
    if r.returncode != 0 or not os.path.exists(shot):
        out = r.stdout + r.stderr
        if "no scene of that name" in out:
            out += "\nthe executable does not register the check scenes (RenderCheckScene.Register())"
        return variant, None, out[-600:]
    return variant, read_png(shot), ""


def lum(p): return 0.2126 * p[0] + 0.7152 * p[1] + 0.0722 * p[2]
def near(p, q, tol=40): return all(abs(a - b) <= tol for a, b in zip(p, q))


def first_x(img, y, x0, x1, test):
    for x in range(x0, x1):
        if test(img[y][x]): return x
    return None


def first_y(img, x, y0, y1, test):
    for y in range(y0, y1):
        if test(img[y][x]): return y
    return None


def red(p): return p[0] > 150 and p[1] < 90 and p[2] < 90


def checks(pics):
    base = pics["none"]
    res = []

    def check(name, ok, detail=""):
        res.append((name, bool(ok), detail))

    # Plain picture: sorting, shapes, text.
    check("red patch", near(base[216][208], (255, 0, 0)), base[216][208])
    check("blue drawn over green (order in layer)", base[198][514][2] > 200 and base[198][514][1] < 120, base[198][514])
    check("green over a back-layer sprite with a higher order", base[150][530][1] > 180 and base[150][530][0] < 100, base[150][530])
    check("back-layer sprite shows where uncovered", base[128][580][0] > 200 and 90 < base[128][580][1] < 180, base[128][580])
    check("camera into a render texture, shown upright", red(base[632][1128]) and base[574][1128][0] > 200 and base[574][1128][1] > 180 and base[574][1128][2] < 80,
          f"centre {base[632][1128]}, marker {base[574][1128]}")
    check("canvas of the render-texture camera drawn into its texture, at its corner", near(base[686][1028], (0, 255, 255), 30)
          and not near(base[702][28], (0, 255, 255), 60), f"in the texture {base[686][1028]}, screen corner {base[702][28]}")
    check("white patch", near(base[216][1072], (255, 255, 255), 10), base[216][1072])
    col = [base[y][640] for y in range(455, 485)]
    check("line drawn", any(p[0] > 90 and p[2] > 120 for p in col), col[10])
    check("mesh drawn", base[407][926][0] > 60 and base[407][926][0] > base[407][926][2] + 20, base[407][926])
    # Near the light cone's tip (alpha about 0.77 over the dark background) the window shows the blend itself,
    # about (201, 192, 87); a copy that blended the frame over the window again would darken it to about (166, 158, 72).
    tip = base[430][794]
    check("translucent mesh keeps its blended colour without the post pass", 188 <= tip[0] <= 214 and 180 <= tip[1] <= 204, tip)
    text = [base[y][x] for y in range(255, 445, 2) for x in range(40, 480, 2)]
    bright = sum(1 for p in text if lum(p) > 170)
    yellow = sum(1 for p in text if p[0] > 180 and p[1] > 140 and p[2] < 110)
    check("text in five languages drawn", bright > 600, f"{bright} bright pixels")
    check("text colour tag", yellow > 20, f"{yellow} yellow pixels")
    typed = sum(1 for y in range(56, 96) for x in range(700, 1262) if base[y][x][1] > 170 and base[y][x][0] < 230)
    check("text typed over frames drawn", typed > 200, f"{typed} lit pixels")
    warm = sum(1 for y in range(470, 620, 2) for x in range(260, 460, 2) if base[y][x][0] > 120 and base[y][x][0] > base[y][x][2] + 40)
    check("particles drawn", warm > 5, f"{warm} warm pixels")

    # One check per post setting.
    p = pics["hue"][216][208]
    check("hue shift 180 turns red cyan", p[0] < 70 and p[1] > 180 and p[2] > 180, p)
    p = pics["saturation"][216][208]
    check("saturation -100 turns red grey", abs(p[0] - p[1]) < 14 and abs(p[1] - p[2]) < 14 and 30 < p[0] < 90, p)
    edges = [first_x(pics["jitter"], y, 60, 400, red) for y in range(150, 282, 2)]
    moved = sum(1 for e in edges if e is None or abs(e - 136) > 3)
    check("scan-line jitter displaces rows", moved > len(edges) // 4, f"{moved}/{len(edges)} rows moved")
    top = first_y(pics["jump"], 208, 0, 720, red)
    check("vertical jump moves rows", top is None or abs(top - 144) > 3, f"red top at {top} (plain 144)")
    left = [first_x(pics["shake"], y, 0, 500, red) for y in (170, 216, 260)]
    check("horizontal shake moves rows sideways", all(e is not None and abs(e - 136) > 3 for e in left), left)
    d = pics["drift"]
    rx = first_x(d, 216, 900, 1250, lambda q: q[0] > 200)
    gx = first_x(d, 216, 900, 1250, lambda q: q[1] > 200)
    check("colour drift splits green from red", rx is not None and gx is not None and abs(rx - gx) > 3, f"red edge {rx}, green edge {gx}")
    g = pics["glitch"]
    diff = sum(1 for y in range(0, 720, 8) for x in range(0, 1280, 8) if not near(g[y][x], base[y][x], 30))
    check("digital glitch corrupts blocks", diff > 0.03 * 90 * 160, f"{diff} of {90 * 160} samples differ")
    a = pics["aberration"]
    rx = first_x(a, 216, 1100, 1250, lambda q: q[0] < 100)
    bx = first_x(a, 216, 1100, 1250, lambda q: q[2] < 100)
    check("chromatic aberration splits an edge", rx is not None and bx is not None and abs(rx - bx) > 3, f"red ends {rx}, blue ends {bx}")
    lens = pics["lens"]
    bright_row = lambda img, x: first_y(img, x, 0, 360, lambda q: lum(q) > 200)
    mid, side = bright_row(lens, 640), bright_row(lens, 120)
    check("lens distortion bends a straight line", mid is not None and (side is None or abs(mid - side) > 5), f"line at row {mid} mid, {side} near the edge")
    s = pics["shockwave"]
    ring = lum(s[233][767]) - lum(base[233][767])
    inner = abs(lum(s[300][700]) - lum(base[300][700]))
    check("shockwave draws a ring around its centre", ring > 20 and inner < 12, f"ring +{ring:.0f}, inside {inner:.0f}")
    return res


def count_trx():
    p = f = s = 0
    for path in glob.glob(os.path.join(ROOT, "TestResults", "**", "*.trx"), recursive=True):
        c = ET.parse(path).getroot().find(".//{*}Counters")
        if c is None: continue
        p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
        s += int(c.get("notExecuted", 0))
    return p, f, s


def main():
    os.makedirs(OUT, exist_ok=True)
    pics, errors = {}, {}
    with concurrent.futures.ThreadPoolExecutor(max_workers=4) as pool:
        for variant, img, err in pool.map(render, VARIANTS):
            if img is None: errors[variant] = err
            else: pics[variant] = img
    results = []
    if errors:
        for v, e in errors.items():
            results.append((f"render-check picture '{v}'", False, e.strip().splitlines()[-1] if e.strip() else "no picture"))
    else:
        results = checks(pics)
    for name, ok, detail in results:
        print(f"render: {'PASS' if ok else 'FAIL'} {name} ({detail})")
    failed = sum(1 for _, ok, _ in results if not ok)
    print(f"render: pictures in {OUT}")
    p, f, s = count_trx()
    print(f"{p + len(results) - failed} passed, {f + failed} failed, {s} skipped")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
