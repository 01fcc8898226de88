"""Writes assets/levels/level01..10.json: the shipped difficulty curve (run from the repository root).

How the rivals live and die. The watcher calls every rival at each return turn with the go phase
that just ended plus the return duration, while its next turn comes after the *next* pattern's go
phase. A rival is still moving at the turn (and is shot once the cone sweeps over it, about half
a turn in) when

    delay + stopTime + (interval[i] - interval[i + 1]) > ~0.25 s

so a watcher that follows a long go phase with a short one catches the rivals that cut it fine.
Three kinds of rival share the field:
  careful  - stop well before the turn; caught only by a sharp drop in the go phase;
  bold     - run on into the turn about half the time: most of the level's shots;
  sprinter - fast and disciplined, from the front row in lanes kept clear of the pits; they are
             the ones that reach the finish, sometimes before the player.
Rivals run straight up the field and only steer round a wall right in front of them, so after a
wall row they leave through its gaps; death zones stand beside the gaps, never in line with one.
"""
import json
import random

NAMES = ["First steps", "Through the gap", "Swinging", "Moving floor", "Mind the pits",
         "Crowded", "Quick eyes", "Gauntlet", "Long way", "Last stand"]

RIVALS = [6, 8, 12, 16, 20, 24, 28, 32, 36, 40]


def careful(n):
    return [
        {"intervalMinMax": [0, 0.5], "speedMinMax": [0.8, 1.0], "stopTimeMinMax": [-1.5, -0.6]},
        {"intervalMinMax": [0, 0.4], "speedMinMax": [0.85, 1.05], "stopTimeMinMax": [-1.2, -0.5]},
    ]


def bold(n):
    late = round(0.7 + 0.05 * n, 2)
    return [
        {"intervalMinMax": [0, 0.3], "speedMinMax": [0.9, 1.1], "stopTimeMinMax": [-0.5, late]},
        {"intervalMinMax": [0, 0.2], "speedMinMax": [0.95, 1.15], "stopTimeMinMax": [-0.8, 0.3]},
        {"intervalMinMax": [0.1, 0.5], "speedMinMax": [0.9, 1.1], "stopTimeMinMax": [-0.2, late]},
    ]


def sprinter(n):
    return [
        {"intervalMinMax": [0, 0.1], "speedMinMax": [1.3, 1.45], "stopTimeMinMax": [-1.25, -0.95]},
        {"intervalMinMax": [0, 0.15], "speedMinMax": [1.25, 1.4], "stopTimeMinMax": [-1.3, -1.0]},
    ]


def go_phases(n):
    """The watcher's go phases: varied, shorter later, with a sharp drop now and then."""
    rng = random.Random(1000 + n)
    lo, hi = 3.0 - 0.12 * n, 5.0 - 0.1 * n
    count = 3 + min(3, n // 3)
    while True:
        phases = [round(rng.uniform(lo, hi), 2) for _ in range(count)]
        drops = [phases[i] - phases[(i + 1) % count] for i in range(count)]
        # Sprinters must live through every drop; later levels keep one drop that catches the careful.
        if max(drops) > 1.05:
            continue
        if n >= 4 and max(drops) < 0.7:
            continue
        if min(drops) > -0.4:
            continue
        return phases


def watcher(n, finish):
    phases = go_phases(n)
    rng = random.Random(2000 + n)
    patterns = []
    for i, interval in enumerate(phases):
        # Level 1 always turns the same way; later levels mix the direction.
        clockwise = True if n == 1 else (i % 2 == 0) if i < 2 else rng.random() < 0.55
        patterns.append({
            "clockwise": clockwise,
            "intervalInfoNum": 1 if interval < 3.0 else 0,
            "interval": interval,
            "duration": round(max(0.32, 0.55 - 0.02 * n), 2),
            "ease": {"preset": "easeInOut"},
            "stopDuration_AfterRotation": round(rng.uniform(1.5, 2.3), 2),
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


def wall_row(z, width, gaps, gap=3.0, depth=1.0):
    """A wall across the field broken by a gap of `gap` centred on each x in `gaps`."""
    half = width / 2
    edges = [-half]
    for g in sorted(gaps):
        edges += [g - gap / 2, g + gap / 2]
    edges.append(half)
    walls = []
    for a, b in zip(edges[0::2], edges[1::2]):
        if b - a > 0.5:
            walls.append({"x": round((a + b) / 2, 2), "z": z, "width": round(b - a, 2), "depth": depth})
    return walls


def rival_groups(n, width):
    """Two blocks beside the player, front rows sprinters, then bold, then careful behind."""
    total = RIVALS[n - 1]
    sprinters = 2 if n <= 2 else 2 + 2 * ((n - 1) // 3)
    bolds = max(2, round(total * 0.3))
    carefuls = total - sprinters - bolds
    cols = 3 if width < 16 else 4
    spacing = 1.3
    groups = []
    for side in (-1, 1):
        x = side * (width / 4 + 0.6)
        kinds = [("sprinter", sprinters // 2 + (sprinters % 2 if side > 0 else 0), sprinter(n), 5.5),
                 ("bold", bolds // 2 + (bolds % 2 if side > 0 else 0), bold(n), 5.0),
                 ("careful", carefuls // 2 + (carefuls % 2 if side > 0 else 0), careful(n), 5.0)]
        rows = sum((c + cols - 1) // cols for _, c, _, _ in kinds if c)
        z = 1 + (rows - 1) * spacing
        for _, count, pattens, mult in kinds:
            if not count:
                continue
            groups.append({"count": count, "columns": cols, "x": round(x, 2), "z": round(z, 2), "spacing": spacing,
                           "speedMultiple": mult, "pattens": pattens})
            z -= ((count + cols - 1) // cols) * spacing
    return groups


def level(n):
    width = 14 if n < 5 else 16
    length = 70 + 5 * n
    start, finish = 4, 4 + length
    span = finish - start
    half = width / 2
    data = {
        "name": NAMES[n - 1],
        "timeLimit": int(12 + length * (0.62 - 0.012 * n)),
        "field": {"width": width, "length": finish + 14},
        "startZ": start, "finishZ": finish,
        "player": {"x": 0, "z": 2},
        "watcher": watcher(n, finish),
        "guns": [{"x": -half + 2, "z": finish + 10}, {"x": half - 2, "z": finish + 10}],
        "walls": [], "pendulums": [], "walkways": [], "deathZones": [], "gold": [],
        "rivalGroups": rival_groups(n, width),
    }
    lane = round(width / 4 + 0.6, 2)  # the rival blocks' centre lines

    # Wall rows: level 1 a single block, then rows with one or two gaps.
    if n == 1:
        data["walls"].append({"x": -3, "z": 40, "width": 5, "depth": 1})
        data["walls"].append({"x": 4, "z": 58, "width": 4, "depth": 1})
    rows = 0 if n == 1 else min(4, 1 + n // 3)
    wall_zs = []
    for k in range(rows):
        z = round(start + span * (0.2 + 0.6 * k / (rows - 1) if rows > 1 else 0.35), 1)
        if k % 2 == 0:
            gaps = [round(-lane + 1, 2), round(lane - 1, 2)] if n >= 4 else [round(lane - 1 if n % 2 else -lane + 1, 2)]
        else:
            gaps = [0.0] if n < 6 else [-1.8, 1.8]
        data["walls"] += wall_row(z, width, gaps, gap=round(3.4 - 0.06 * n, 2))
        wall_zs.append((z, gaps))

    # Pendulums from level 2, over the rivals' lanes between the wall rows.
    if n >= 2:
        count = 1 + (n - 2) // 3
        for k in range(count):
            z = round(start + span * (0.45 + 0.3 * k / max(1, count)), 1)
            # The middle one sweeps every lane; the later ones hang over the outer lanes, where fewer rivals pass.
            x = [0, -half + 1.5, half - 1.5][k % 3]
            data["pendulums"].append({"x": x, "z": z, "rotateDirection": "Z",
                                      "angle": 60 if x == 0 else 70, "speed": round(1.5 + 0.08 * n, 2), "startRot": round(k * 0.7, 2)})
    # Walkways from level 3: fast lanes up the field.
    if n >= 3:
        data["walkways"].append({"x": -lane + 1, "z": round(start + span * 0.72, 1), "width": 3, "length": 10,
                                 "yaw": 0, "speed": 3, "textureSpeed": 1})
    if n >= 6:
        data["walkways"].append({"x": lane - 1, "z": round(start + span * 0.1, 1), "width": 3, "length": 8,
                                 "yaw": 0, "speed": 2.5, "textureSpeed": 1})
    # Death zones from level 4: pits just beside the lane out of the wall row before them, never in line with a gap.
    if n >= 4:
        count = 1 + (n - 4) // 2
        for k in range(count):
            z = round(start + span * [0.3, 0.58, 0.88, 0.45][k % 4], 1)
            before = [g for wz, g in wall_zs if wz < z]
            gaps = before[-1] if before else [0.0]
            side = 1 if k % 2 else -1
            best = None
            for i in range(int((width - 3) * 10) + 1):
                x = -half + 1.5 + i / 10
                clear = min(abs(x - g) for g in gaps)
                if clear >= 2.6 and (best is None or (clear, -side * x) < (best[0], -side * best[1])):
                    best = (clear, round(x, 1))
            data["deathZones"].append({"x": best[1], "z": z, "width": 2.4, "length": 2.4})
    # Gold along the way.
    for k in range(2 + n // 3):
        z = round(start + span * (0.12 + 0.8 * k / (2 + n // 3)), 1)
        data["gold"].append({"x": [2, -3, 1, -2, 3][k % 5], "z": z, "amount": 10 + 5 * (k % 3)})
    return data


if __name__ == "__main__":
    for n in range(1, 11):
        with open(f"assets/levels/level{n:02d}.json", "w") as f:
            json.dump(level(n), f, indent=2)
            f.write("\n")
