#!/usr/bin/env python3
"""Lays out the extra AI cars of a level and the handovers that switch them on.

For each extra car a flat stretch of road is picked along the AI course: the car stands beside the
waypoint there, facing along the course, and its handover lies across the road a few waypoints
earlier, so the player's car reaches the handover before it meets the new opponent. The number of
cars rises with the level's difficulty.

    place_opponents.py assets/levels/3.json [more files ...]
"""
import json
import math
import sys


def cars_for(level):
    """Extra AI cars a level gets: 1 on the first levels, rising to 4 on the hardest."""
    return min(4, 1 + (level - 1) // 4) if level <= 30 else min(4, 2 + (level - 31) // 20)


def point(w):
    return w if isinstance(w, list) else w["position"]


def flat_road_at(level, p):
    """True when a level, flat road piece lies under the point p."""
    for piece in level["pieces"]:
        if piece.get("kind") != "road":
            continue
        rot = piece.get("rotation", [0, 0, 0])
        if abs(rot[0]) > 0.5 or abs(rot[2]) > 0.5:
            continue
        cx, cy, cz = piece["position"]
        sx, sy, sz = piece["size"]
        yaw = math.radians(rot[1])
        dx, dz = p[0] - cx, p[2] - cz
        # into the piece's own axes (yaw turns +Z toward +X)
        lx = dx * math.cos(yaw) - dz * math.sin(yaw)
        lz = dx * math.sin(yaw) + dz * math.cos(yaw)
        top = cy + sy / 2
        if abs(lx) <= sx / 2 - 2 and abs(lz) <= sz / 2 + 0.5 and abs(p[1] - top) < 1.5:
            return True
    return False


def heading(a, b):
    return math.degrees(math.atan2(b[0] - a[0], b[2] - a[2]))


def place(path):
    with open(path) as f:
        level = json.load(f)
    pts = [point(w) for w in level["waypoints"]]
    n = len(pts)
    wanted = cars_for(level["level"])
    # flat waypoints away from the start and the finish, each with one further ahead to face
    usable = [i for i in range(4, n - 3) if flat_road_at(level, pts[i]) and flat_road_at(level, pts[i - 3])]
    cars, handovers = [], []
    last = -10
    for k in range(wanted):
        goal = 4 + (k + 1) * (n - 7) // (wanted + 1)
        choice = min((i for i in usable if i - last >= 5), key=lambda i: abs(i - goal), default=None)
        if choice is None:
            break
        last = choice
        at, ahead = pts[choice], pts[min(choice + 1, n - 1)]
        yaw = heading(at, ahead)
        side = 3.0 if k % 2 == 0 else -3.0
        right = (math.cos(math.radians(yaw)), -math.sin(math.radians(yaw)))
        car_pos = [round(at[0] + right[0] * side, 3), round(at[1] + 1.2, 3), round(at[2] + right[1] * side, 3)]
        cars.append({"car": 0, "position": car_pos, "rotation": [0, round(yaw, 2), 0]})
        back = pts[choice - 3]
        back_yaw = heading(pts[choice - 3], pts[choice - 2])
        handovers.append({
            "position": [round(back[0], 3), round(back[1], 3), round(back[2], 3)],
            "rotation": [0, round(back_yaw, 2), 0],
            "size": [40, 10, 6],
            "collider_Id": len(cars) - 1,
            "newAI_WayPoint": min(choice + 1, n - 1),
        })
    level["Level_Ai_Cars"] = cars
    level["handovers"] = handovers
    with open(path, "w") as f:
        json.dump(level, f, indent=1)
        f.write("\n")
    print(path, len(cars), "AI cars")


if __name__ == "__main__":
    for p in sys.argv[1:]:
        place(p)
