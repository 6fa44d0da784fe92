"""Checks the editor's windowed session (scripts/editor/session.json) from what it left behind: the trace of the
editing run, the level files it saved, its pictures, and the trace of the saved level played by its stored solution.
Each failure names the step and what was expected. Usage: check_session.py DIR (the folder the runs wrote into)."""
import json, os, struct, sys, zlib

out = sys.argv[1]
failures = []


def lines(name):
    path = os.path.join(out, name)
    if not os.path.exists(path):
        return []
    said = []
    for line in open(path, encoding="utf-8"):
        try:
            entry = json.loads(line)
        except ValueError:
            continue
        said.append(entry.get("message") or entry.get("event") or "")
    return said


def in_order(name, steps):
    said = lines(name)
    at = 0
    for step, expected in steps:
        found = next((i for i in range(at, len(said)) if said[i].startswith(expected)), None)
        if found is None:
            editor = [s for s in said[at:] if s.startswith("Editor: ")][:5]
            failures.append(f"{step}: expected \"{expected}\" in {name} after the steps before it; the editor said next: {editor}")
            return
        at = found + 1


def png(name):
    data = open(os.path.join(out, name), "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{name} is not a PNG"
    pos, idat = 8, b""
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8]); body = data[pos + 8:pos + 8 + n]; pos += 12 + n
        if kind == b"IHDR": w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT": idat += body
    bpp = {2: 3, 6: 4}[ctype]; raw = zlib.decompress(idat); stride = w * bpp; rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]; line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0; b = prev[i]; c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line); prev = line
    return lambda x, y: tuple(rows[y][x * bpp:x * bpp + 3])


def orange(px):
    return px[0] > 180 and 90 < px[1] < 190 and px[2] < 110


def picture(step, name, wall_at, wall_gone=None):
    if not os.path.exists(os.path.join(out, name)):
        failures.append(f"{step}: no picture {name}")
        return
    try:
        at = png(name)
    except Exception as e:
        failures.append(f"{step}: {name} cannot be read: {e}")
        return
    # Window pixels from the top left: the wall's middle, where the script put it (or dragged it).
    if not orange(at(*wall_at)):
        failures.append(f"{step}: {name}: expected the orange wall at {wall_at}, found {at(*wall_at)}")
    if wall_gone and orange(at(*wall_gone)):
        failures.append(f"{step}: {name}: the wall is still at {wall_gone} after the drag")


in_order("edit.trace", [
    ("place the character", "Editor: Place a character"),
    ("place the door", "Editor: Place a door"),
    ("place the wall", "Editor: Place a wall"),
    ("save", "Editor: Saved first"),
    ("play-test", "Editor: play-testing"),
    ("win the play-test", "Own level completed!"),
    ("back to the editor", "Editor: back to editing"),
    ("prove", "Editor: Proven: won in 1 move"),
    ("save proven", "Editor: Saved first, proven"),
    ("a new level", "Editor: A new level"),
    ("open it again from the open list", "Editor: Opened first.json"),
])
for f in ("first.json", "first.solution.json"):
    if not os.path.exists(os.path.join(out, "home", "levels", f)):
        failures.append(f"save proven: expected {f} in the levels folder")
picture("place the wall", "placed.png", (607, 448))
picture("win the play-test", "playing.png", (1072, 470), wall_gone=(496, 470))
picture("back to the editor", "back.png", (607, 448))
picture("save proven", "proven.png", (607, 448))
picture("open it again from the open list", "opened.png", (607, 448))
in_order("play.trace", [("open the saved level again and win by its stored solution", "Own level completed!")])

for f in failures:
    print("editor session: " + f)
if not failures:
    print("editor session: made, saved, play-tested and won, proven, saved proven, and won again by its stored solution in a window")
sys.exit(1 if failures else 0)
