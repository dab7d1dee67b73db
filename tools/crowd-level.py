#!/usr/bin/env python3
"""A content folder whose catalogue is one generated level of N enemies, for measuring how the game scales.

    python3 tools/crowd-level.py 60 /tmp/crowd60
    dotnet run --project src/Inkblade -c Release -- --content /tmp/crowd60 --autoplay --levels 1 --report r.json

The folder is a copy of content/ with the catalogue replaced: the level ("Crowd<N>") is the hero in front of
N standing enemies in rows of eight, on a floor sized to hold them. Nothing random: the same N gives the same level.
"""
import json
import math
import shutil
import sys
from pathlib import Path

ROW = 8          # enemies per row
SPACING_X = 1.3  # between enemies in a row
SPACING_Z = 1.6  # between rows
FIRST_Z = 0.0    # the first row, in front of the hero at z = -7


def node(template, position, **extra):
    d = {"template": template, "position": list(position)}
    d.update(extra)
    return d


def level(count):
    rows = max(1, math.ceil(count / ROW))
    depth = FIRST_Z + (rows - 1) * SPACING_Z
    children = [
        node("Templates/Level/DrawingFloor", (0, 0, -7), id="floor"),
        node("Templates/Level/CameraRig", (0, 0, 0), id="rig"),
        node("Templates/Hero/Hero", (0, 0, -7), id="hero"),
        node("Templates/Arena/Ground", (0, 0, depth / 2), name="Ground", scale=[16, 1, depth + 30]),
    ]
    for i in range(count):
        row, col = divmod(i, ROW)
        in_row = min(ROW, count - row * ROW)
        x = (col - (in_row - 1) / 2) * SPACING_X
        z = FIRST_Z + row * SPACING_Z
        children.append(node("Templates/Units/Enemy", (round(x, 3), 0, round(z, 3)),
                             id=f"enemy{i + 1}", rotation=[0, 180, 0]))
    return {
        "name": f"Crowd{count}",
        "components": [{"type": "Level", "fields": {"character": "#hero", "cameraBehaviour": "#rig"}}],
        "children": children,
    }


def main():
    if len(sys.argv) != 3 or not sys.argv[1].isdigit() or int(sys.argv[1]) < 1:
        sys.exit("usage: crowd-level.py N OUT_DIR   (N enemies, at least 1)")
    count, out = int(sys.argv[1]), Path(sys.argv[2])
    content = Path(__file__).resolve().parent.parent / "content"
    if out.exists():
        shutil.rmtree(out)
    shutil.copytree(content, out)
    name = f"Crowd{count}"
    (out / "Levels" / f"{name}.json").write_text(json.dumps(level(count), indent=1) + "\n")
    descriptions = out / "Resources" / "LevelDescriptions"
    (descriptions / f"{name}.json").write_text(json.dumps({"$type": "LevelDescription", "levelLink": f"Levels/{name}"}, indent=2) + "\n")
    catalogue = {"dataBase": {"Levels": [f"Resources/LevelDescriptions/{name}"]}}
    (out / "Resources" / "LevelsDataBase.json").write_text(json.dumps(catalogue, indent=2) + "\n")
    print(out)


if __name__ == "__main__":
    main()
