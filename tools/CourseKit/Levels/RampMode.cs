/*
 * Describes levels 31 to 60 as a table of numbers and lambdas, in the same shape as the pro table,
 * and Levels.All yields it before that one. Each lambda constructs its own Course with an explicit
 * width, adds pieces through chained calls and returns what Write gives, so a plan exists only
 * once its delegate is invoked. Most air comes from a few recurring groups of calls: a ramp,
 * run-up and BigAir, a single BigAir off a straight, a JumpChain, or a staircase of single jumps.
 * The arguments inside a group are matched to each other, so change them as a set.
 */
namespace Korvantis.Tools.CourseKit;

/// <summary>
/// Ramp mode, levels 31-60: courses built for air. Mega ramps climb to plateaus that end in big drops,
/// jump chains hop from platform to platform, and gem trails wait on every straight, so the air-time
/// and XP pop-ups show on every level. Courses get longer and the air bigger through the thirty.
/// </summary>
public static partial class Levels
{
    /// <summary>
    /// Width narrows in steps through the table: 14 for levels 31 to 33, 13 for 34 to 41, 12.5 for
    /// 42 to 47 and 12 from 48 on. A level that is moved or inserted should take the width of its
    /// neighbours to keep the roads from widening again.
    /// </summary>
    private static readonly (int, Func<LevelPlan>)[] RampMode =
    {
        (31, () =>
        {
            // The constructor is called directly and not through Pro, so Cruise keeps whatever
            // value Course gives it. The number passed here repeats the one in the tuple, and
            // nothing in the table checks that they match.
            var c = new Course(31, "Launch Pad", Scenery.Alpine, width: 14);
            // This BigAir has no ramp before it. It leaves from the straight and passes its own
            // angle of 18 and speed of 120, where the BigAir calls after a ramp pass landingDrop
            // instead. The same four values return wherever the table uses this short launch.
            c.Road(100).XpTrail(3, 60, 0).Road(40).StuntHere("Launch Pad").BigAir(24, 3, angle: 18, speed: 120).Checkpoint();
            c.Road(60).XpTrail(3, 50, 0).Road(60);
            c.Pad(10);
            return c.Write();
        }),
        (32, () =>
        {
            var c = new Course(32, "Dune Hopper", Scenery.Desert, width: 14);
            // Jump chains here pass four arguments and leave the speed to the default, whereas the
            // pro table adds 110 as a fifth. The stunt marker before the chain names the whole run
            // of jumps, not one of them.
            c.Road(100).XpTrail(3, 60, 0).Road(30).StuntHere("Dune Hopper").JumpChain(3, 16, 1, 36).Checkpoint();
            // Bends up to 60 give only the signed first argument and take the defaults for the
            // rest. Sharper ones pass a second value too: 100 for a bend of 70 and 110 for a bend
            // of 90.
            c.Bend(30).Road(80).XpTrail(2, 40, 0).Road(40);
            return c.Write();
        }),
        (33, () =>
        {
            var c = new Course(33, "First Mega Ramp", Scenery.DuskBay, width: 14);
            // Ramps 16 and 18 get a run-up of 120, and ramps 20 to 24 usually 130. The marker is
            // set before MegaRamp, so the name is already in place for the climb.
            c.Road(100).XpTrail(2, 40, 0).StuntHere("Harbour Mega Ramp").MegaRamp(18).Road(120, speed: 130).BigAir(34, 10, landingDrop: 8).Checkpoint();
            c.Road(60).XpTrail(3, 60, 0).Road(60);
            c.Pad(20);
            return c.Write();
        }),
        (34, () =>
        {
            var c = new Course(34, "Ice Shelf", Scenery.Snowfield, width: 13);
            // The ramp is lower than the others in the table and passes 20 as its second argument.
            // It ends in a plain road and a checkpoint, not in a BigAir, because the jumps on the
            // next line bring the course down in steps.
            c.Road(90).XpTrail(3, 60, 0).Road(20).MegaRamp(14, 20).Road(60).Checkpoint();
            // Three jumps with second arguments of 3 add up to 9, against the 14 given to the
            // ramp. The 20 of road between them keeps the landings apart; without it one jump
            // would follow directly on another.
            c.StuntHere("Ice Shelf Steps").Jump(16, 3).Road(20).Jump(16, 3).Road(20).Jump(16, 3).XpTrail(2, 40, 0).Road(80);
            c.Pad(20);
            return c.Write();
        }),
        (35, () =>
        {
            var c = new Course(35, "Pine Kickers", Scenery.Alpine, width: 13);
            c.Road(100).XpTrail(3, 60, 0).Road(20).Jump(16, 1).Checkpoint().Bend(-40).Road(80);
            c.StuntHere("Pine Kicker Launch").BigAir(24, 3, angle: 18, speed: 120).XpTrail(3, 60, 0).Road(40).Jump(18, 2).Road(60);
            return c.Write();
        }),
        (36, () =>
        {
            var c = new Course(36, "Mesa Drop", Scenery.Desert, width: 13);
            c.Road(100).XpTrail(3, 60, 0).Road(20).MegaRamp(22).Road(130, speed: 130).StuntHere("Mesa Drop").BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Bend(45).Road(80).Jump(16, 1).XpTrail(2, 40, 0).Road(60);
            return c.Write();
        }),
        (37, () =>
        {
            var c = new Course(37, "Rooftop Run", Scenery.DuskBay, width: 13);
            // The second argument is 14 here and in level 53, where the other chains in the table
            // use 16 or 18.
            c.Road(100).XpTrail(2, 40, 0).Road(20).StuntHere("Rooftop Run").JumpChain(4, 14, 1, 34).Checkpoint();
            c.Bend(-50).Road(80).XpTrail(3, 60, 0).Road(30).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(120);
            return c.Write();
        }),
        (38, () =>
        {
            var c = new Course(38, "Glacier Leap", Scenery.Snowfield, width: 13);
            c.Road(100).XpTrail(3, 60, 0).RampRide(44, 22).Road(60, speed: 110).Descent(10).Checkpoint();
            c.Bend(60).Road(60).MegaRamp(20).Road(130, speed: 130).StuntHere("Glacier Leap").BigAir(36, 12, landingDrop: 8);
            c.XpTrail(3, 60, 0).Road(70);
            return c.Write();
        }),
        (39, () =>
        {
            var c = new Course(39, "Twin Peaks", Scenery.Alpine, width: 13);
            // The smallest ramp that leads to a BigAir, 16, has the smallest matching values: (32,
            // 8) with a landingDrop of 6. The second climb of the level uses 20, so its BigAir
            // grows to (36, 12) with a landingDrop of 8.
            c.Road(100).XpTrail(2, 40, 0).MegaRamp(16).Road(120, speed: 130).BigAir(32, 8, landingDrop: 6).Checkpoint();
            c.Bend(-45).Road(60).XpTrail(3, 60, 0).StuntHere("Second Peak").MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8);
            c.Road(60);
            return c.Write();
        }),
        (40, () =>
        {
            var c = new Course(40, "Canyon Chain", Scenery.Desert, width: 13);
            c.Road(100).XpTrail(3, 60, 0).Road(20).StuntHere("Canyon Five").JumpChain(5, 16, 1, 34).Checkpoint();
            c.Bend(60).Road(80).XpTrail(3, 60, 0).Road(20).BigAir(24, 3, angle: 18, speed: 120).Bend(-60).Road(80);
            c.Pad(50);
            return c.Write();
        }),
        (41, () =>
        {
            var c = new Course(41, "Pier Jumper", Scenery.DuskBay, width: 13);
            // The run-up falls here, as rise is -6, and it is shorter and slower than usual: 60 at
            // speed 120. BigAir is reduced to match, using (34, 10) after ramp 22 where a level
            // run-up leads to (38, 14).
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(22).Road(60, speed: 120, rise: -6).StuntHere("Pier Dive").BigAir(34, 10, landingDrop: 8).Checkpoint();
            c.Bend(70, 100).Road(80).JumpChain(2, 16, 1, 40).XpTrail(3, 60, 0).Road(60).Checkpoint();
            c.Bend(-70, 100).Road(80);
            return c.Write();
        }),
        (42, () =>
        {
            var c = new Course(42, "Snow Cornice", Scenery.Snowfield, width: 12.5);
            c.Road(100).XpTrail(2, 40, 0).Road(20).BigAir(24, 3, angle: 18, speed: 120).Checkpoint().Bend(-60).Road(70);
            // From ramp 24 on, BigAir with a level run-up passes landing as well: 90 for ramp 24
            // and 100 for the larger ones. Raising a ramp past 22 therefore means adding that
            // argument too.
            c.MegaRamp(24).Road(130, speed: 130).StuntHere("Cornice Plunge").BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            c.XpTrail(3, 60, 0).Road(40).JumpChain(2, 16, 1, 40).Road(60);
            c.Pad(150);
            return c.Write();
        }),
        (43, () =>
        {
            var c = new Course(43, "Valley Flyer", Scenery.Alpine, width: 12.5);
            // RampRide is not closed by Descent here. A second road with rise: -6 starts the way
            // down and BigAir finishes it, so adding a Descent would come on top of the drop that
            // is already there.
            c.Road(100).XpTrail(3, 60, 0).RampRide(46, 22).Road(60, speed: 110).StuntHere("Valley Flyer").Road(60, speed: 120, rise: -6).BigAir(34, 10, landingDrop: 8);
            c.Checkpoint().Bend(50).Road(80).JumpChain(3, 16, 1.5, 36).XpTrail(2, 40, 0).Checkpoint();
            c.Bend(-50).Road(60);
            c.Pad(220);
            return c.Write();
        }),
        (44, () =>
        {
            var c = new Course(44, "Sandstorm Steps", Scenery.Desert, width: 12.5);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(20).Road(60).Checkpoint();
            // Four jumps of 4 add up to 16, against the 20 given to the ramp on the previous line.
            // The checkpoint between ramp and staircase means the steps come after it.
            c.StuntHere("Sandstorm Staircase").Jump(16, 4).Road(20).Jump(16, 4).Road(20).Jump(16, 4).Road(20).Jump(16, 4);
            c.Checkpoint().Bend(45).Road(80).XpTrail(3, 60, 0).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(290);
            return c.Write();
        }),
        (45, () =>
        {
            var c = new Course(45, "Skyline", Scenery.DuskBay, width: 12.5);
            c.Road(100).XpTrail(2, 40, 0).MegaRamp(26, 26).Road(140, speed: 130).StuntHere("Skyline Swan Dive").BigAir(42, 20, landing: 100, landingDrop: 10).Checkpoint();
            c.Bend(-60).Road(80).XpTrail(3, 60, 0).JumpChain(3, 16, 1, 36).Checkpoint();
            c.Bend(60).Road(80).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(20);
            return c.Write();
        }),
        (46, () =>
        {
            var c = new Course(46, "Frost Bite", Scenery.Snowfield, width: 12.5);
            c.Road(100).XpTrail(3, 60, 0).JumpChain(3, 16, 1, 36).Checkpoint().Bend(60).Road(60);
            c.MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Checkpoint().Bend(-60).Road(60);
            c.StuntHere("Frost Bite Launch").BigAir(24, 3, angle: 18, speed: 120).XpTrail(3, 60, 0).Road(60);
            c.Pad(180);
            return c.Write();
        }),
        (47, () =>
        {
            var c = new Course(47, "Eagle's Nest", Scenery.Alpine, width: 12.5);
            // Two climbs are stacked, RampRide and then MegaRamp(20), with no descent between
            // them. That is why the BigAir after the checkpoint is (44, 24), the size that
            // otherwise goes with ramp 30.
            c.Road(100).XpTrail(2, 40, 0).RampRide(46, 22).Road(60, speed: 110).MegaRamp(20).Road(140, speed: 130).Checkpoint();
            // The run-up ends on the previous line and a checkpoint lies between it and this drop,
            // so keep both lines together and in this order when editing.
            c.StuntHere("Eagle's Nest Drop").BigAir(44, 24, landing: 100, landingDrop: 12).Checkpoint();
            c.Bend(70, 100).Road(80).XpTrail(3, 60, 0).JumpChain(2, 16, 1, 40).Bend(-70, 100).Road(60).Checkpoint();
            c.BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(40);
            return c.Write();
        }),
        (48, () =>
        {
            var c = new Course(48, "Painted Desert", Scenery.Desert, width: 12);
            c.Road(100).XpTrail(3, 60, 0).Road(20).JumpChain(4, 16, 1, 34).Checkpoint().Esses(25).Road(60);
            c.MegaRamp(22).Road(130, speed: 130).StuntHere("Painted Plunge").BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Bend(-45).Road(80).XpTrail(3, 60, 0).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(150);
            return c.Write();
        }),
        (49, () =>
        {
            var c = new Course(49, "Dockyard Cranes", Scenery.DuskBay, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(18).Road(120, speed: 130).BigAir(34, 10, landingDrop: 8).Checkpoint();
            c.Bend(90, 110).Road(80).StuntHere("Crane Hop").JumpChain(4, 16, 1, 34).XpTrail(2, 40, 0).Checkpoint();
            c.Bend(-90, 110).Road(60).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Road(60);
            return c.Write();
        }),
        (50, () =>
        {
            var c = new Course(50, "Avalanche", Scenery.Snowfield, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(28, 26).Road(140, speed: 130).StuntHere("Avalanche Run").BigAir(42, 20, landing: 100, landingDrop: 10).Checkpoint();
            // This staircase has no ramp of its own. It starts right after the landing and
            // checkpoint of the big drop above, so its 3 x 3 = 9 comes in addition to that drop.
            c.Jump(16, 3).Road(20).Jump(16, 3).Road(20).Jump(16, 3).Checkpoint().Bend(60).Road(80);
            c.XpTrail(3, 60, 0).BigAir(24, 3, angle: 18, speed: 120).Bend(-60).Road(60);
            c.Pad(420);
            return c.Write();
        }),
        (51, () =>
        {
            var c = new Course(51, "High Pasture", Scenery.Alpine, width: 12);
            c.Road(100).XpTrail(3, 60, 0).JumpChain(2, 16, 1, 40).Checkpoint().Bend(-60).Road(60);
            c.MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            // A chain of (18, 2) jumps keeps the fourth argument of 36 used for three jumps, so
            // that value follows the count and not the size of the jumps.
            c.Bend(60).Road(60).XpTrail(2, 40, 0).StuntHere("Pasture Triple").JumpChain(3, 18, 2, 36).Checkpoint().Esses(25).Road(80);
            c.Pad(180);
            return c.Write();
        }),
        (52, () =>
        {
            var c = new Course(52, "Sun Temple", Scenery.Desert, width: 12);
            c.Road(100).XpTrail(3, 60, 0).RampRide(46, 22).Road(60, speed: 110).Descent(12).Checkpoint();
            c.MegaRamp(26, 26).Road(140, speed: 130).StuntHere("Temple Steps Leap").BigAir(42, 20, landing: 100, landingDrop: 10).Checkpoint();
            c.Bend(-70, 100).Road(80).JumpChain(3, 16, 1, 36).XpTrail(3, 60, 0).Checkpoint().Bend(70, 100).Road(60);
            c.Pad(470);
            return c.Write();
        }),
        (53, () =>
        {
            var c = new Course(53, "Neon Highway", Scenery.DuskBay, width: 12);
            c.Road(100).XpTrail(3, 60, 0).FastLane(100).BigAir(24, 3, angle: 18, speed: 120).Checkpoint();
            c.Bend(60).Road(60).MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Bend(-60).Road(80).StuntHere("Neon Five").JumpChain(5, 14, 1, 34).XpTrail(2, 40, 0).Road(60);
            c.Pad(530);
            return c.Write();
        }),
        (54, () =>
        {
            var c = new Course(54, "Polar Night", Scenery.Snowfield, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Checkpoint();
            // Another falling run-up: ramp 24 with rise: -6 leads to (36, 14) and no landing
            // argument, instead of the (40, 16) and landing: 90 used after a level run-up.
            c.Bend(90, 110).Road(60).MegaRamp(24).Road(60, speed: 120, rise: -6).StuntHere("Polar Plunge").BigAir(36, 14, landingDrop: 8).Checkpoint();
            c.Bend(-90, 110).Road(80).XpTrail(3, 60, 0).JumpChain(3, 16, 1, 36).Road(60);
            c.Pad(230);
            return c.Write();
        }),
        (55, () =>
        {
            var c = new Course(55, "Cliffhanger", Scenery.Alpine, width: 12);
            // The highest ramp in the table, also used to close level 60, takes the longest
            // run-up, 150, and the largest landingDrop, 12.
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(30, 26).Road(150, speed: 130).StuntHere("Cliffhanger").BigAir(44, 24, landing: 100, landingDrop: 12).Checkpoint();
            c.Bend(-60).Road(80).JumpChain(4, 16, 1, 34).Checkpoint().XpTrail(3, 60, 0).Road(40);
            c.Bend(60).Road(60).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(620);
            return c.Write();
        }),
        (56, () =>
        {
            var c = new Course(56, "Oasis Run", Scenery.Desert, width: 12);
            c.Road(100).XpTrail(3, 60, 0).JumpChain(3, 16, 1, 36).Checkpoint().Bend(70, 100).Road(60);
            c.MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).XpTrail(2, 40, 0).Checkpoint();
            c.Bend(-70, 100).Road(60).StuntHere("Oasis Double Drop").MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Checkpoint();
            c.Esses(25).Road(60);
            c.Pad(170);
            return c.Write();
        }),
        (57, () =>
        {
            var c = new Course(57, "Midnight Harbour", Scenery.DuskBay, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            c.FastLane(100).Bend(60).Road(60).StuntHere("Lighthouse Leap").MegaRamp(28, 26).Road(140, speed: 130).BigAir(42, 20, landing: 100, landingDrop: 10).Checkpoint();
            c.Bend(-60).Road(80).JumpChain(3, 16, 1, 36).XpTrail(3, 60, 0).Road(60);
            c.Pad(480);
            return c.Write();
        }),
        (58, () =>
        {
            var c = new Course(58, "Blizzard Bounds", Scenery.Snowfield, width: 12);
            c.Road(100).XpTrail(3, 60, 0).JumpChain(4, 16, 1, 34).Checkpoint().Bend(-90, 110).Road(60);
            c.MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Checkpoint();
            // Four jumps of 3 add up to 12. As in level 50 they follow a landing and a checkpoint,
            // with no ramp directly before them.
            c.StuntHere("Blizzard Staircase").Jump(16, 3).Road(20).Jump(16, 3).Road(20).Jump(16, 3).Road(20).Jump(16, 3).Checkpoint();
            c.Bend(90, 110).Road(80).XpTrail(3, 60, 0).Road(40);
            c.Pad(420);
            return c.Write();
        }),
        (59, () =>
        {
            var c = new Course(59, "Summit Circus", Scenery.Alpine, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Checkpoint();
            // The two bends have the same sign and add up to 120. The -60 after the last big drop
            // takes back half of it, leaving 60.
            c.Bend(60).Road(60).JumpChain(3, 16, 1, 36).Checkpoint().Bend(60).Road(60);
            c.MegaRamp(26, 26).Road(140, speed: 130).StuntHere("Circus Big Top").BigAir(42, 20, landing: 100, landingDrop: 10).Checkpoint();
            c.Bend(-60).Road(80).XpTrail(3, 60, 0).BigAir(24, 3, angle: 18, speed: 120).Road(60);
            c.Pad(320);
            return c.Write();
        }),
        (60, () =>
        {
            var c = new Course(60, "Desert Mega Finale", Scenery.Desert, width: 12);
            c.Road(100).XpTrail(3, 60, 0).MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Bend(-60).Road(60).JumpChain(4, 16, 1, 34).Checkpoint().Bend(60).Road(60);
            c.MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            // The ramps of this level grow from 22 to 24 to 30, and run-up, BigAir and landing
            // grow with them. The marker goes before the last ramp only, so the stunt name is tied
            // to the largest drop.
            c.Bend(60).Road(60).XpTrail(3, 60, 0).StuntHere("Mega Finale").MegaRamp(30, 26).Road(150, speed: 130).BigAir(44, 24, landing: 100, landingDrop: 12);
            // This is the fourth checkpoint, the highest count in the table, and it comes after
            // the last landing with only a short road left.
            c.Checkpoint().Road(60);
            c.Pad(100);
            return c.Write();
        }),
    };
}
