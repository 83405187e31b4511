#!/usr/bin/env python3
"""Writes assets/levels/1.json .. 10.json, the first mode's opening levels.

A course is a path of pieces laid one after another from the start (0, 0, 0) heading +Z: straight
or bending road, kickers and gaps (jumps), ramps ridden with gravity off, drops and landings. Every
piece adds its AI waypoints. Run from the repository root; the files are committed, this script is
how they were made.
"""
import json, math, os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "levels")

MATERIALS = {
    1: {"road": "#3C4250", "edge": "#E63946", "ramp": "#FF8C1A", "kicker": "#FFD166", "wall": "#F1FAEE", "pad": "#465062"},
    2: {"road": "#5A4A3A", "edge": "#F4A261", "ramp": "#E76F51", "kicker": "#FFD166", "wall": "#E9C46A", "pad": "#6B5A48"},
    3: {"road": "#2E2A3E", "edge": "#FF7AA2", "ramp": "#C77DFF", "kicker": "#FFD166", "wall": "#F1FAEE", "pad": "#3A3550"},
    4: {"road": "#44505E", "edge": "#2B6CB0", "ramp": "#2EC4B6", "kicker": "#FFD166", "wall": "#DCE6F0", "pad": "#525F6E"},
}


def r3(v):
    return [round(float(c), 3) for c in v]


class Course:
    def __init__(self, number, name, env, width=12.0):
        self.number, self.name, self.env, self.w = number, name, env, width
        self.pieces, self.zones, self.waypoints = [], [], []
        self.x, self.y, self.z, self.yaw = 0.0, 0.0, -20.0, 0.0  # yaw in degrees, 0 = +Z
        self.road(20, speed=60)

    # ---- helpers
    def fwd(self, yaw=None):
        a = math.radians(self.yaw if yaw is None else yaw)
        return math.sin(a), math.cos(a)

    def plank(self, p0, p1, width, kind, mat, thickness=1.0):
        dx, dy, dz = p1[0] - p0[0], p1[1] - p0[1], p1[2] - p0[2]
        lh = math.hypot(dx, dz)
        yaw = math.degrees(math.atan2(dx, dz))
        a = math.atan2(dy, lh)
        length = math.hypot(lh, dy)
        ps = math.radians(yaw)
        normal = (-math.sin(a) * math.sin(ps), math.cos(a), -math.sin(a) * math.cos(ps))
        mid = [(p0[i] + p1[i]) / 2 for i in range(3)]
        centre = [mid[i] - normal[i] * thickness / 2 for i in range(3)]
        self.pieces.append({"kind": kind, "position": r3(centre), "rotation": r3([-math.degrees(a), yaw, 0]),
                            "size": r3([width, thickness, length + (0.02 if kind != "wall" else 0)]), "material": mat})
        return yaw, math.degrees(a)

    def wp(self, speed, p=None):
        p = p or (self.x, self.y, self.z)
        self.waypoints.append({"position": r3([p[0], p[1], p[2]]), "speed": speed})

    def zone(self, tag, at, size, yaw=None, pitch=0.0):
        self.zones.append({"tag": tag, "position": r3(at), "rotation": r3([pitch, self.yaw if yaw is None else yaw, 0]), "size": r3(size)})

    def here(self, ahead=0.0, up=0.0):
        fx, fz = self.fwd()
        return (self.x + fx * ahead, self.y + up, self.z + fz * ahead)

    # ---- pieces
    def road(self, length, speed=140, rise=0.0, walls=False, wp_every=45, overlap=0.0):
        fx, fz = self.fwd()
        p0 = (self.x, self.y, self.z)
        p1 = (self.x + fx * length, self.y + rise, self.z + fz * length)
        if overlap > 0:
            # pieces of a bend reach a little past their ends, so the joints have no notch
            self.plank((p0[0] - fx * overlap, p0[1], p0[2] - fz * overlap), (p1[0] + fx * overlap, p1[1], p1[2] + fz * overlap), self.w, "road", "road")
        else:
            self.plank(p0, p1, self.w, "road", "road")
        if walls:
            sx, sz = fz, -fx
            for s in (-1, 1):
                o = (self.w / 2 + 0.4) * s
                self.plank((p0[0] + sx * o, p0[1] + 1.2, p0[2] + sz * o), (p1[0] + sx * o, p1[1] + 1.2, p1[2] + sz * o), 0.6, "wall", "wall", thickness=2.4)
        n = max(1, int(length // wp_every))
        for i in range(1, n + 1):
            t = i / n
            self.wp(speed, (p0[0] + (p1[0] - p0[0]) * t, p0[1] + (p1[1] - p0[1]) * t, p0[2] + (p1[2] - p0[2]) * t))
        self.x, self.y, self.z = p1
        return self

    def bend(self, degrees, radius=95, speed=72, steps=None):
        # arrive slowly enough: the waypoint before the bend already asks for the bend's speed
        if self.waypoints:
            self.waypoints[-1]["speed"] = min(self.waypoints[-1]["speed"], speed + 10)
        steps = steps or max(4, int(abs(degrees) / 7))
        step = degrees / steps
        arc = math.radians(abs(degrees)) * radius / steps
        w = self.w
        self.w = w + 4  # bends are wider than the straights
        for _ in range(steps):
            self.yaw += step / 2
            self.road(arc, speed=speed, wp_every=1e9, overlap=1.2)
            self.yaw += step / 2
        self.w = w
        # straighten out before opening the throttle again
        self.road(25, speed=speed + 15, wp_every=1e9)
        return self

    def pad(self):
        # a square under the joint of two straights, so a bend has no notch
        self.pieces.append({"kind": "platform", "position": r3([self.x, self.y - 0.5, self.z]), "rotation": r3([0, self.yaw, 0]),
                            "size": r3([self.w * 1.2, 1, self.w * 1.2]), "material": "pad"})

    def kicker(self, length=8, angle=14, speed=110):
        fx, fz = self.fwd()
        rise = math.tan(math.radians(angle)) * length
        p0 = (self.x, self.y, self.z)
        p1 = (self.x + fx * length, self.y + rise, self.z + fz * length)
        self.plank(p0, p1, self.w, "kicker", "kicker")
        self.wp(speed, p1)
        self.x, self.y, self.z = p1
        return self

    def gap(self, length, drop=0.0, speed=110):
        fx, fz = self.fwd()
        # a fail zone in the gap: falling short ends the car here, not far below
        self.zone("lose", (self.x + fx * length / 2, self.y - drop - 9, self.z + fz * length / 2), [self.w + 8, 4, length - 1])
        self.x += fx * length
        self.z += fz * length
        self.y -= drop
        # no waypoint over the gap: a near target in the air has the driver land on full lock
        return self

    def ramp_ride(self, length=40, angle=22, speed=120, lead=6):
        """A ramp ridden with gravity off: its "ramp" zone covers the slope."""
        fx, fz = self.fwd()
        rise = math.tan(math.radians(angle)) * length
        p0 = (self.x, self.y, self.z)
        p1 = (self.x + fx * length, self.y + rise, self.z + fz * length)
        self.plank(p0, p1, self.w + 2, "ramp", "ramp")
        slope = math.hypot(length, rise)
        mid = [(p0[i] + p1[i]) / 2 for i in range(3)]
        # the zone: a slab lying on the slope, from just before its foot to its top
        zl = slope - 2
        a = math.radians(angle)
        floor = (mid[0] - fx * math.sin(a) * 0.5, mid[1] - math.cos(a) * 0.5, mid[2] - fz * math.sin(a) * 0.5)
        self.zone("ramp", floor, [self.w + 2, 4.5, zl], pitch=-angle)
        self.wp(speed, (p0[0] + fx * length * 0.5, p0[1] + rise * 0.5, p0[2] + fz * length * 0.5))
        self.wp(speed, p1)
        self.x, self.y, self.z = p1
        return self

    def descent(self, drop):
        """A long, gentle slope down from a plateau, then a straight to settle before anything else."""
        self.road(max(60, drop * 7), rise=-drop, speed=85)
        return self.road(30, speed=100, wp_every=1e9)

    def landing(self, length=40, drop=0.0, speed=120):
        """A wide landing platform to catch a jump, then the road goes on."""
        fx, fz = self.fwd()
        p0 = (self.x, self.y, self.z)
        p1 = (self.x + fx * length, self.y - drop, self.z + fz * length)
        self.plank(p0, p1, self.w + 6, "platform", "pad")
        self.wp(speed, p1)
        self.x, self.y, self.z = p1
        return self

    # ---- zones along the way
    def checkpoint(self):
        self.zone("checkPoint", self.here(), [self.w + 2, 6, 3])
        return self

    def xp(self, ahead=0.0, up=2.5):
        self.zone("XP", self.here(ahead, up - 1.5), [4, 3, 4])
        return self

    def time_zone(self, tag):
        self.zone(tag, self.here(), [self.w + 2, 6, 4])
        return self

    def fast_lane(self, length):
        """A walled straight played at 1.6 times the game speed, between a "time2" and a "time1" zone."""
        self.time_zone("time2")
        self.road(length, speed=115, walls=True)
        return self.time_zone("time1")

    def lose_pit(self, length=14):
        """A pit in the road: the road stops, a fail zone waits below and the road carries on after it."""
        fx, fz = self.fwd()
        self.zone("lose", self.here(length / 2, -12), [self.w + 4, 6, length])
        return self

    def finish(self, speed=100):
        self.road(30, speed=speed)
        fx, fz = self.fwd()
        self.zone("win", self.here(-10), [self.w + 2, 7, 4])
        win = self.here(-10)
        self.road(40, speed=speed)
        return win

    def write(self, limit, ai_offset=(-4.0, 0, 10.0), appearance=None, hidden_arrows=None):
        win = self.finish()
        # a fail plane under the whole course
        xs = [p["position"][0] for p in self.pieces] + [0]
        zs = [p["position"][2] for p in self.pieces] + [0]
        ys = [p["position"][1] for p in self.pieces] + [0]
        cx, cz = (min(xs) + max(xs)) / 2, (min(zs) + max(zs)) / 2
        self.zones.append({"tag": "lose", "position": r3([cx, min(ys) - 22, cz]), "size": r3([max(xs) - min(xs) + 400, 4, max(zs) - min(zs) + 400])})
        data = {
            "level": self.number,
            "name": self.name,
            "env_Num": self.env,
            "ai_CarNum": 0,
            "autopilot_time_limit": limit,
            "player_start_pos": {"position": [2.5, 1.2, 0], "rotation": [0, 0, 0]},
            "ai_Car_spawnPos": {"position": r3([ai_offset[0], 1.2, ai_offset[2]]), "rotation": [0, 0, 0]},
            "Level_Win_Position": {"position": r3(win), "rotation": r3([0, self.yaw, 0])},
            "materials": {k: {"color": v, "glossiness": 0.35 if k in ("ramp", "kicker") else 0.15} for k, v in MATERIALS[self.env].items()},
            "pieces": self.pieces,
            "zones": self.zones,
            "waypoints": self.waypoints,
            "Level_Ai_Cars": [],
            "handovers": [],
        }
        # written only where a level differs from the defaults (3 s, every arrow shown)
        if appearance is not None:
            data["appearance_seconds"] = appearance
        if hidden_arrows:
            data["hidden_arrows"] = hidden_arrows
        with open(os.path.join(OUT, "%d.json" % self.number), "w") as f:
            json.dump(data, f, indent=1)
            f.write("\n")


def level1():
    c = Course(1, "First Jump", 1, width=14)
    c.road(120, speed=120).xp(0)
    c.bend(30).road(60).bend(-30)
    c.road(60, speed=95).kicker(8, 10, speed=95).gap(12, drop=0.6, speed=95).landing(60, speed=110)
    c.write(60, appearance=1)


def level2():
    c = Course(2, "Checkpoint Run", 1, width=13)
    c.road(100).checkpoint().road(40).xp(0)
    c.bend(45).road(80).checkpoint()
    c.road(40, speed=100).kicker(8, 12, speed=100).gap(16, drop=1.0, speed=100).landing(50)
    c.bend(-45).road(60).xp(0).checkpoint().road(60)
    c.write(70, appearance=1)


def level3():
    c = Course(3, "Sky Ramp", 1, width=13)
    c.road(100).checkpoint().road(40, speed=120)
    c.ramp_ride(40, 18, speed=120).road(50, speed=110).xp(0)
    c.descent(3).checkpoint().road(30)
    c.bend(40).road(60).time_zone("time2").road(60).time_zone("time1")
    c.road(40, speed=100).kicker(8, 10, speed=100).gap(14, drop=1, speed=100).landing(50)
    c.road(40).write(70)


def level4():
    c = Course(4, "Desert Leap", 2, width=12)
    c.road(90).checkpoint().road(30).kicker(8, 12, speed=100).gap(14, drop=1.0, speed=100).landing(40).xp(0)
    c.bend(-35).road(60).checkpoint().road(40, speed=120)
    c.ramp_ride(36, 20, speed=120).road(40, speed=100).descent(8)
    c.fast_lane(90).checkpoint()
    c.road(40).write(70)


def level5():
    c = Course(5, "Canyon Switchback", 2, width=12)
    c.road(80).checkpoint().bend(60).road(50).xp(0)
    c.bend(-60).road(60, speed=120).ramp_ride(40, 20, speed=120).road(50, speed=110)
    c.kicker(8, 10, speed=100).gap(16, drop=3, speed=100).landing(50).checkpoint()
    c.fast_lane(80)
    c.bend(40).road(60).xp(0).write(85)


def level6():
    c = Course(6, "Dusk Bay Drop", 3, width=12)
    c.road(80).checkpoint().road(40, speed=120).ramp_ride(44, 22, speed=120).road(40, speed=110).xp(0)
    c.descent(10).checkpoint().bend(-50).road(60)
    c.kicker(8, 12, speed=105).gap(18, drop=2, speed=105).landing(50).time_zone("time2")
    c.road(80, walls=True).time_zone("time1").checkpoint().bend(50).road(50).xp(0)
    c.write(85, hidden_arrows=[1])


def level7():
    c = Course(7, "Neon Towers", 3, width=11)
    c.road(80).checkpoint().bend(45).road(50).kicker(8, 12, speed=100).gap(16, drop=1.5, speed=100).landing(50).xp(0)
    c.checkpoint().road(40, speed=125).ramp_ride(46, 22, speed=125).road(50, speed=110).descent(12)
    c.fast_lane(70).bend(-90).checkpoint()
    c.road(60).kicker(8, 10, speed=100).gap(14, drop=2, speed=100).landing(50).xp(0)
    c.write(90)


def level8():
    c = Course(8, "Snowfield Sprint", 4, width=12)
    c.road(90).checkpoint().road(40, speed=125).ramp_ride(46, 22, speed=125).road(60, speed=115).xp(0)
    c.kicker(8, 12, speed=105).gap(18, drop=4, speed=105).landing(50).checkpoint()
    c.bend(60).road(60).fast_lane(80)
    c.bend(-60).checkpoint().road(40, speed=120).ramp_ride(36, 18, speed=120).road(40, speed=105)
    c.descent(8).xp(0).write(90)


def level9():
    c = Course(9, "Glacier Gauntlet", 4, width=11)
    c.road(80).checkpoint().bend(-45).road(50).kicker(8, 12, speed=100).gap(16, drop=1.5, speed=100).landing(50)
    c.xp(0).checkpoint().road(40, speed=125).ramp_ride(50, 24, speed=125).road(50, speed=110).descent(14)
    c.fast_lane(90).checkpoint().bend(90)
    c.road(50).kicker(8, 12, speed=105).gap(18, drop=2, speed=105).landing(50).xp(0).checkpoint()
    c.bend(-45).road(60).write(110)


def level10():
    c = Course(10, "Alpine Finale", 1, width=11)
    c.road(80).checkpoint().road(40, speed=125).ramp_ride(50, 24, speed=125).road(50, speed=110).xp(0)
    c.descent(14).checkpoint().bend(60).road(50)
    c.kicker(8, 12, speed=105).gap(18, drop=2, speed=105).landing(50).xp(0)
    c.fast_lane(90).checkpoint().bend(-60)
    c.road(40, speed=120).ramp_ride(40, 20, speed=120).road(90, speed=105).kicker(8, 10, speed=100).gap(12, drop=3, speed=100).landing(50)
    c.checkpoint().bend(30).road(60).xp(0).write(110, hidden_arrows=[0])


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for f in (level1, level2, level3, level4, level5, level6, level7, level8, level9, level10):
        f()
    print("wrote", OUT)
