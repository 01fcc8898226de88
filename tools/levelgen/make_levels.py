"""Writes assets/levels/level01..10.json: the shipped difficulty curve (run from the repository root)."""
import json

def pattens(level):
    # Later levels: rivals start later and run on into the turn more often.
    late = 0.15 + 0.05 * level
    return [
        {"intervalMinMax": [0, 0.5], "speedMinMax": [0.75, 1.05], "stopTimeMinMax": [-1.2, -0.2]},
        {"intervalMinMax": [0, 0.8], "speedMinMax": [0.8, 1.1], "stopTimeMinMax": [-0.9, round(late, 2)]},
        {"intervalMinMax": [0.2, 1.0], "speedMinMax": [0.7, 1.0], "stopTimeMinMax": [-1.0, round(late * 1.5, 2)]},
    ]

def watcher(level, finish, width):
    # Go phases shorten and the turning direction flips more as levels go on.
    base = [4.0, 3.2, 5.0, 2.6, 3.6, 2.2]
    scale = 1.0 - 0.04 * (level - 1)
    n = 3 + min(3, level // 3)
    patterns = []
    for i in range(n):
        patterns.append({
            "clockwise": (i + level) % 3 != 0,
            "intervalInfoNum": i % 2,
            "interval": round(max(1.8, base[i] * scale), 2),
            "duration": round(max(0.25, 0.55 - 0.02 * level), 2),
            "ease": {"preset": "easeInOut"},
            "stopDuration_AfterRotation": round(1.6 + 0.1 * ((i * 7 + level) % 8), 2),
        })
    return {
        "x": 0, "z": finish + 9,
        "returnDuration": 0.6,
        "returnEase": {"preset": "easeInOut"},
        "intervalInfos": [
            {"ease": {"preset": "linear"}, "chant": "haltrun"},
            {"ease": {"preset": "easeIn"}, "chant": "haltrun-fast"},
        ],
        "patterns": patterns,
        "vision": {"viewRadius": finish + 40, "viewAngle": 100, "meshResolution": 0.5, "edgeResolveIterations": 4, "edgeDstThreshold": 0.5},
    }

def wall_row(z, width, gap_x, gap=3.0, depth=1.0):
    """A wall across the field with one gap centred on gap_x."""
    half = width / 2
    walls = []
    left_end, right_start = gap_x - gap / 2, gap_x + gap / 2
    if left_end > -half + 0.5:
        w = left_end + half
        walls.append({"x": round(-half + w / 2, 2), "z": z, "width": round(w, 2), "depth": depth})
    if right_start < half - 0.5:
        w = half - right_start
        walls.append({"x": round(right_start + w / 2, 2), "z": z, "width": round(w, 2), "depth": depth})
    return walls

def level(n):
    width = 14 + (2 if n >= 5 else 0)
    length = 80 + 4 * n
    start, finish = 4, 4 + length
    rivals = 4 if n == 1 else 4 * n
    data = {
        "name": NAMES[n - 1],
        "timeLimit": int(10 + length * (0.62 - 0.015 * n)),
        "field": {"width": width, "length": finish + 14},
        "startZ": start, "finishZ": finish,
        "player": {"x": 0, "z": 2},
        "watcher": watcher(n, finish, width),
        "guns": [{"x": -width / 2 + 2, "z": finish + 10}, {"x": width / 2 - 2, "z": finish + 10}],
        "walls": [], "pendulums": [], "walkways": [], "deathZones": [], "gold": [],
        "rivalGroups": [],
    }
    # Rivals: blocks beside and behind the player, columns of 5 or 6.
    cols = 5 if width < 16 else 6
    left = rivals // 2
    right = rivals - left
    for count, side in ((left, -1), (right, 1)):
        if not count:
            continue
        columns = 3
        rows = (count + columns - 1) // columns
        data["rivalGroups"].append({"count": count, "columns": columns, "x": side * (width / 4 + 0.6), "z": round(1 + (rows - 1) * 1.4, 1), "spacing": 1.4, "pattens": pattens(n)})

    span = finish - start
    # Walls with gaps from level 2, more of them later.
    for k in range(min(4, (n + 1) // 2)):
        z = round(start + span * (0.25 + 0.18 * k), 1)
        gap_x = [3.0, -3.0, 0.0, 4.0][k % 4] * (1 if n % 2 else -1)
        if n >= 2:
            data["walls"] += wall_row(z, width, gap_x, gap=3.4 - 0.1 * n)
    if n == 1:
        data["walls"].append({"x": -3, "z": 40, "width": 5, "depth": 1})
    # Pendulums from level 3.
    if n >= 3:
        for k in range(1 + (n - 3) // 3):
            z = round(start + span * (0.52 + 0.18 * k), 1)
            data["pendulums"].append({"x": [0, -3, 3][k % 3], "z": z, "rotateDirection": "Z", "angle": 80, "speed": round(1.6 + 0.1 * n, 2), "startRot": k * 0.7})
    # Walkways from level 4.
    if n >= 4:
        data["walkways"].append({"x": -width / 4, "z": round(start + span * 0.62, 1), "width": 4, "length": 10, "yaw": 0, "speed": 3, "textureSpeed": 1})
    if n >= 7:
        data["walkways"].append({"x": width / 4, "z": round(start + span * 0.15, 1), "width": 4, "length": 8, "yaw": 0, "speed": 2.5, "textureSpeed": 1})
    # Death zones from level 5.
    if n >= 5:
        for k in range(1 + (n - 5) // 2):
            z = round(start + span * [0.33, 0.57, 0.75][k % 3], 1)
            data["deathZones"].append({"x": [2.5, -3.5, 4.5][k % 3], "z": z, "width": 3, "length": 3})
    # Gold along the way.
    for k in range(2 + n // 3):
        z = round(start + span * (0.12 + 0.8 * k / (2 + n // 3)), 1)
        data["gold"].append({"x": [3, -4, 1, -2, 5][k % 5], "z": z, "amount": 10 + 5 * (k % 3)})
    return data

NAMES = ["First steps", "Through the gap", "Swinging", "Moving floor", "Mind the pits",
         "Crowded", "Quick eyes", "Gauntlet", "Long way", "Last stand"]

if __name__ == "__main__":
    for n in range(1, 11):
        with open(f"assets/levels/level{n:02d}.json", "w") as f:
            json.dump(level(n), f, indent=2)
            f.write("\n")
