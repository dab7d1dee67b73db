#!/usr/bin/env python3
"""Turns run reports of the catalogue into the difficulty curve: a Markdown table and a plot. Standard library only.

    python3 tools/difficulty_curve.py REPORTS_DIR OUT.md OUT.png

REPORTS_DIR holds run reports named report-<hand>-<seed>.json (what tools/difficulty-curve.sh writes), <hand> being
the built-in player's roughness (0 is the steady hand CI plays with). A level's difficulty is the attempts it took,
averaged over the seeds of one hand; a level a run never won counts as not won and is shown so.
"""
import glob
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from contact_sheet import draw_text, write_png  # noqa: E402

LAP = 8
PALETTE = [(120, 130, 150), (232, 120, 60), (200, 40, 60), (60, 140, 200)]


def load(path):
    return json.loads(re.sub(r"^\s*//.*$", "", open(path).read(), flags=re.M))


def catalogue(content):
    out = []
    for entry in load(os.path.join(content, "Resources/LevelsDataBase.json"))["dataBase"]["Levels"]:
        d = load(os.path.join(content, entry + ".json"))
        out.append((entry.rsplit("/", 1)[-1], d.get("levelName") or entry.rsplit("/", 1)[-1], d.get("ideas", []),
                    d.get("$type") == "BonusLevelDescription"))
    return out


def runs(folder):
    hands = {}
    for path in glob.glob(os.path.join(folder, "report-*-*.json")):
        m = re.match(r"report-([0-9.]+)-(\d+)\.json$", os.path.basename(path))
        if not m:
            continue
        report = json.load(open(path))
        hands.setdefault(float(m.group(1)), []).append((int(m.group(2)), report))
    return {h: sorted(v, key=lambda r: r[0]) for h, v in sorted(hands.items())}


def per_level(levels, hand_runs):
    """For each catalogue level: the attempts of every run that won it, and how many runs did not."""
    table = []
    for i, (asset, *_rest) in enumerate(levels):
        won, lost = [], 0
        for _seed, report in hand_runs:
            played = report["levels"][i] if i < len(report["levels"]) else None
            if played is not None and played["name"] == asset and played["won"]:
                won.append(played["attempts"])
            else:
                lost += 1
        table.append((won, lost))
    return table


def mean(xs):
    return sum(xs) / len(xs) if xs else float("nan")


def cell(won, lost):
    if not won:
        return "not won"
    text = f"{mean(won):.2f} ({max(won)})"
    return text + (f", {lost} not won" if lost else "")


def plot(path, levels, curves):
    w, h, left, right, top, bottom = 1200, 520, 70, 20, 50, 60
    canvas = [bytearray(bytes((250, 248, 242)) * w) for _ in range(h)]
    top_value = max(2.0, max((v for _h, values in curves for v in values if v == v), default=2.0))
    top_value = float(int(top_value + 0.999))

    def xy(i, v):
        x = left + (w - left - right) * i / (len(levels) - 1)
        y = top + (h - top - bottom) * (1 - (v - 1) / (top_value - 1))
        return int(x), int(y)

    def dot(x, y, colour, r=2):
        for dy in range(-r, r + 1):
            for dx in range(-r, r + 1):
                if 0 <= x + dx < w and 0 <= y + dy < h:
                    canvas[y + dy][(x + dx) * 3:(x + dx) * 3 + 3] = bytes(colour)

    def line(a, b, colour):
        (x0, y0), (x1, y1) = a, b
        n = max(abs(x1 - x0), abs(y1 - y0), 1)
        for k in range(n + 1):
            dot(x0 + (x1 - x0) * k // n, y0 + (y1 - y0) * k // n, colour, 1)

    # Laps shaded alternately, a grid line per whole attempt.
    for lap in range(0, len(levels), LAP):
        if (lap // LAP) % 2 == 1:
            x0, x1 = xy(lap, 1)[0] - 18, xy(min(lap + LAP - 1, len(levels) - 1), 1)[0] + 18
            for y in range(top, h - bottom):
                canvas[y][x0 * 3:x1 * 3] = bytes((238, 234, 224)) * (x1 - x0)
    for v in range(1, int(top_value) + 1):
        y = xy(0, v)[1]
        canvas[y][left * 3:(w - right) * 3] = bytes((205, 200, 190)) * (w - right - left)
        draw_text(canvas, str(v), left - 30, y - 7, 2, bytes((90, 90, 90)))
    for i, (_a, _n, _ideas, bonus) in enumerate(levels):
        x = xy(i, 1)[0]
        draw_text(canvas, str(i + 1), x - 6 * len(str(i + 1)), h - bottom + 10, 2, bytes((200, 120, 0) if bonus else (90, 90, 90)))
    for k, (hand, values) in enumerate(curves):
        colour = PALETTE[k % len(PALETTE)]
        points = [xy(i, v) for i, v in enumerate(values) if v == v]
        for a, b in zip(points, points[1:]):
            line(a, b, colour)
        for p in points:
            dot(p[0], p[1], colour, 3)
        draw_text(canvas, f"HAND {hand:g}", left + 10 + k * 170, 15, 2, bytes(colour))
    draw_text(canvas, "MEAN ATTEMPTS PER LEVEL", w - right - 23 * 12, 15, 2, bytes((60, 60, 60)))
    draw_text(canvas, "LEVEL - BONUS LEVELS IN ORANGE", left, h - 24, 2, bytes((90, 90, 90)))
    write_png(path, w, canvas)


def main(argv):
    if len(argv) != 4:
        raise SystemExit(__doc__)
    folder, out_md, out_png = argv[1:]
    content = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    levels = catalogue(content)
    hands = runs(folder)
    if not hands:
        raise SystemExit(f"{folder}: no report-<hand>-<seed>.json files")
    tables = {hand: per_level(levels, r) for hand, r in hands.items()}
    seen = set()
    rows = []
    header = "| # | level | new idea | " + " | ".join(f"hand {h:g} ({len(hands[h])} seeds)" for h in hands) + " |"
    rows.append(header)
    rows.append("|" + "---|" * (3 + len(hands)))
    for i, (asset, name, ideas, bonus) in enumerate(levels):
        fresh = [x for x in ideas if x not in seen]
        seen.update(ideas)
        cells = [cell(*tables[h][i]) for h in hands]
        rows.append(f"| {i + 1} | {name}{' (bonus)' if bonus else ''} | {', '.join(fresh)} | " + " | ".join(cells) + " |")
    laps = ["", "| lap | " + " | ".join(f"hand {h:g}" for h in hands) + " |", "|---|" + "---|" * len(hands)]
    for lap in range(0, len(levels), LAP):
        cells = []
        for h in hands:
            won = [a for won, _lost in tables[h][lap:lap + LAP] for a in won]
            cells.append(f"{mean(won):.2f}")
        laps.append(f"| {lap // LAP + 1} (levels {lap + 1}-{min(lap + LAP, len(levels))}) | " + " | ".join(cells) + " |")
    with open(out_md, "w") as f:
        f.write("\n".join(rows + laps) + "\n")
    curves = [(h, [mean(won) for won, _lost in tables[h]]) for h in hands if h > 0] or [(h, [mean(w) for w, _ in tables[h]]) for h in hands]
    plot(out_png, levels, curves)


if __name__ == "__main__":
    main(sys.argv)
