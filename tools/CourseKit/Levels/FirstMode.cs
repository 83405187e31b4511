/*
 * Holds the courses for levels 1 to 30 as pairs of a level number and a function that builds the
 * plan. No course exists until its function is called, and each call starts a new Course, so
 * entries share no state. Within a function the chained calls follow driving order: each continues
 * from where the course has got to, so moving or resizing one shifts what comes after. Write comes
 * last and returns the finished LevelPlan.
 */
namespace Korvantis.Tools.CourseKit;

/// <summary>
/// The first mode, levels 1-30: it teaches one thing at a time (jump, checkpoint, ramp ride, speed gate,
/// fail pits, bends) and then tests them together on longer and harder courses.
/// </summary>
public static partial class Levels
{
    /// <summary>
    /// The number beside each function repeats the one passed to Course, and the two must stay
    /// equal: the course's own number is what LevelJson writes and what seeds the random dressing.
    /// Renumbering a level therefore changes its scenery too.
    /// </summary>
    private static readonly (int, Func<LevelPlan>)[] FirstMode =
    {
        (1, () =>
        {
            // The widest road in the table, 14. Later courses narrow to 11 and no further.
            var c = new Course(1, "First Jump", Scenery.Alpine, width: 14);
            c.Road(120, speed: 120).Xp(0);
            // The signed angles cancel, 30 - 30 = 0, so the jump is taken on the starting heading.
            c.Bend(30).Road(60).Bend(-30);
            // Road, kicker and gap carry the same speed, 95, so the run-up matches the jump it
            // leads to. Wherever Kicker and Gap are written out in this table their speeds agree;
            // change them together. A Landing follows each Gap to give the road back.
            c.Road(60, speed: 95).StuntHere("First Jump").Kicker(8, 10, speed: 95).Gap(12, drop: 0.6, speed: 95).Landing(60, speed: 110);
            // An appearance of 1 replaces the default of 3 s that LevelJson leaves unwritten. Only
            // the first two levels do this.
            return c.Write(60, appearance: 1);
        }),
        (2, () =>
        {
            var c = new Course(2, "Checkpoint Run", Scenery.Alpine, width: 13);
            c.Road(100).Checkpoint().Road(40).Xp(0);
            c.Bend(45).Road(80).Checkpoint();
            // StuntHere marks the point the course has reached, so it goes before the feature it
            // names. A course holds a single stunt, and each level here sets it once.
            c.Road(40, speed: 100).StuntHere("Valley Hop").Kicker(8, 12, speed: 100).Gap(16, drop: 1.0, speed: 100).Landing(50);
            c.Bend(-45).Road(60).Xp(0).Checkpoint().Road(60);
            return c.Write(70, appearance: 1);
        }),
        (3, () =>
        {
            var c = new Course(3, "Sky Ramp", Scenery.Alpine, width: 13);
            c.Road(100).Checkpoint().Road(40, speed: 120);
            // The ramp is entered at 120 and the road behind it is set to 110. Each later RampRide
            // is likewise followed by a road with a speed of its own, usually a lower one.
            c.StuntHere("Sky Ramp").RampRide(40, 18, speed: 120).Road(50, speed: 110).Xp(0);
            c.Descent(3).Checkpoint().Road(30);
            // The time2 zone is met before time1, here with 60 of road between them. The other
            // levels with time zones keep this order.
            c.Bend(40).Road(60).TimeZone("time2").Road(60).TimeZone("time1");
            c.Road(40, speed: 100).Kicker(8, 10, speed: 100).Gap(14, drop: 1, speed: 100).Landing(50);
            c.Road(40);
            c.Pad(40);
            return c.Write(70);
        }),
        (4, () =>
        {
            var c = new Course(4, "Desert Leap", Scenery.Desert, width: 12);
            c.Road(90).Checkpoint().Road(30).StuntHere("Desert Leap").Kicker(8, 12, speed: 100).Gap(14, drop: 1.0, speed: 100).Landing(40).Xp(0);
            c.Bend(-35).Road(60).Checkpoint().Road(40, speed: 120);
            // Descent brings the course back down after the ramp. Without it the rest of the level
            // would continue at the raised height.
            c.RampRide(36, 20, speed: 120).Road(40, speed: 100).Descent(8);
            c.FastLane(90).Checkpoint();
            c.Road(40);
            // Pad is the last thing laid before Write in the levels that use it, with a length
            // chosen per level, from 20 to 165.
            c.Pad(150);
            return c.Write(70);
        }),
        (5, () =>
        {
            var c = new Course(5, "Canyon Switchback", Scenery.Desert, width: 12);
            c.Road(80).Checkpoint().Bend(60).Road(50).Xp(0);
            c.Bend(-60).Road(60, speed: 120).StuntHere("Switchback Ramp").RampRide(40, 20, speed: 120).Road(50, speed: 110);
            // This level has no Descent: the drop of 3 in the gap is what lowers the course after
            // the ramp above.
            c.Kicker(8, 10, speed: 100).Gap(16, drop: 3, speed: 100).Landing(50).Checkpoint();
            c.FastLane(80);
            c.Bend(40).Road(60).Xp(0);
            return c.Write(85);
        }),
        (6, () =>
        {
            var c = new Course(6, "Dusk Bay Drop", Scenery.DuskBay, width: 12);
            c.Road(80).Checkpoint().Road(40, speed: 120).RampRide(44, 22, speed: 120).Road(40, speed: 110).Xp(0);
            c.StuntHere("Bay Drop").Descent(10).Checkpoint().Bend(-50).Road(60);
            c.Kicker(8, 12, speed: 105).Gap(18, drop: 2, speed: 105).Landing(50).TimeZone("time2");
            // The walled 80 of road fills the whole distance between the two time zones.
            c.Road(80, walls: true).TimeZone("time1").Checkpoint().Bend(50).Road(50).Xp(0);
            c.Pad(165);
            // The entries of hiddenArrows reach the level file unchanged and in this order; levels
            // that pass none get no such entry.
            return c.Write(85, hiddenArrows: new[] { 1 });
        }),
        (7, () =>
        {
            var c = new Course(7, "Neon Towers", Scenery.DuskBay, width: 11);
            c.Road(80).Checkpoint().Bend(45).Road(50).Kicker(8, 12, speed: 100).Gap(16, drop: 1.5, speed: 100).Landing(50).Xp(0);
            c.Checkpoint().Road(40, speed: 125).StuntHere("Tower Climb").RampRide(46, 22, speed: 125).Road(50, speed: 110).Descent(12);
            // A single turn of -90 after the earlier 45 leaves the course heading 45 to the other
            // side of its start direction.
            c.FastLane(70).Bend(-90).Checkpoint();
            c.Road(60).Kicker(8, 10, speed: 100).Gap(14, drop: 2, speed: 100).Landing(50).Xp(0);
            c.Pad(20);
            return c.Write(90);
        }),
        (8, () =>
        {
            var c = new Course(8, "Snowfield Sprint", Scenery.Snowfield, width: 12);
            c.Road(90).Checkpoint().Road(40, speed: 125).RampRide(46, 22, speed: 125).Road(60, speed: 115).Xp(0);
            c.StuntHere("Snowdrift Drop").Kicker(8, 12, speed: 105).Gap(18, drop: 4, speed: 105).Landing(50).Checkpoint();
            c.Bend(60).Road(60).FastLane(80);
            // The second ramp is shorter and slower than the first, 36 at 120 against 46 at 125,
            // and its exit road drops to 105.
            c.Bend(-60).Checkpoint().Road(40, speed: 120).RampRide(36, 18, speed: 120).Road(40, speed: 105);
            c.Descent(8).Xp(0);
            c.Pad(70);
            return c.Write(90);
        }),
        (9, () =>
        {
            var c = new Course(9, "Glacier Gauntlet", Scenery.Snowfield, width: 11);
            c.Road(80).Checkpoint().Bend(-45).Road(50).Kicker(8, 12, speed: 100).Gap(16, drop: 1.5, speed: 100).Landing(50);
            c.Xp(0).Checkpoint().Road(40, speed: 125).RampRide(50, 24, speed: 125).Road(50, speed: 110).Descent(14);
            // The bends of this level are -45, 90 and -45, which sum to 0, so the finish faces the
            // way the start does.
            c.FastLane(90).Checkpoint().Bend(90);
            c.Road(50).StuntHere("Glacier Gap").Kicker(8, 12, speed: 105).Gap(18, drop: 2, speed: 105).Landing(50).Xp(0).Checkpoint();
            c.Bend(-45).Road(60);
            return c.Write(110);
        }),
        (10, () =>
        {
            var c = new Course(10, "Alpine Finale", Scenery.Alpine, width: 11);
            c.Road(80).Checkpoint().Road(40, speed: 125).RampRide(50, 24, speed: 125).Road(50, speed: 110).Xp(0);
            c.Descent(14).Checkpoint().Bend(60).Road(50);
            c.Kicker(8, 12, speed: 105).Gap(18, drop: 2, speed: 105).Landing(50).Xp(0);
            c.FastLane(90).Checkpoint().Bend(-60);
            // The 90 of road between ramp and kicker gives room to settle from 120 to 105 and then
            // 100 before the second jump.
            c.Road(40, speed: 120).StuntHere("Finale Double").RampRide(40, 20, speed: 120).Road(90, speed: 105).Kicker(8, 10, speed: 100).Gap(12, drop: 3, speed: 100).Landing(50);
            c.Checkpoint().Bend(30).Road(60).Xp(0);
            return c.Write(110, hiddenArrows: new[] { 0 });
        }),
        // ---- from here on one new thing at a time, then the tests that mix them
        (11, () =>
        {
            // From this level on the sceneries rotate in a fixed order, Desert, DuskBay,
            // Snowfield, Alpine, through to level 30. Inserting a level would break that cycle for
            // the ones behind it.
            var c = new Course(11, "Chicane School", Scenery.Desert, width: 13);
            c.Road(100).Checkpoint().StuntHere("Sandstone Chicane").Esses(30).Road(80).Xp(0);
            // Jump stands in for the Kicker, Gap and Landing written out in earlier levels. The
            // second Esses has a negative angle, so it starts to the opposite side from the first.
            c.Jump(14, 1).Checkpoint().Bend(40).Road(120).Esses(-25, 90).Road(80).Xp(0);
            c.Checkpoint().Road(60);
            // Write gets no arguments from here on, so its defaults apply; levels 1 to 10 each
            // pass their own first figure.
            return c.Write();
        }),
        (12, () =>
        {
            var c = new Course(12, "Hop Hop Hop", Scenery.DuskBay, width: 13);
            c.Road(110).Checkpoint().StuntHere("Triple Hop").JumpChain(3, 14, 0.5, 36).Road(60).Xp(0);
            c.Bend(-45).Road(90).Checkpoint().Jump(16, 2).Bend(45).Road(100).Xp(0).Checkpoint();
            c.Road(80);
            // From this level on a Stretch closes each course just before Write. Its first figure
            // differs per level, from 220 to 1220, so it has to be revisited when the course
            // before it changes.
            c.Stretch(400);
            return c.Write();
        }),
        (13, () =>
        {
            var c = new Course(13, "Stepping Down", Scenery.Snowfield, width: 12);
            // The one MegaRamp that does not lead to a BigAir; it gains the height that the three
            // jumps below then step down.
            c.Road(90).MegaRamp(14, 20).Road(60).Checkpoint();
            c.StuntHere("Ice Steps").Jump(14, 3).Road(30).Jump(14, 3).Road(30).Jump(16, 3).Xp(0).Checkpoint();
            c.Bend(60).Road(120).Bend(-30).Road(80).Xp(0).Checkpoint().Road(60);
            // The second argument of -20 appears in the Desert and Snowfield levels that use
            // Stretch; the Alpine and DuskBay ones leave it at its default.
            c.Stretch(390, -20);
            return c.Write();
        }),
        (14, () =>
        {
            var c = new Course(14, "Checkpoint Ladder", Scenery.Alpine, width: 12);
            // Checkpoints come closer together than elsewhere: three in this line and six in the
            // whole level.
            c.Road(80).Checkpoint().Road(80).Checkpoint().Bend(50).Road(80).Checkpoint();
            c.Jump(16, 1.5).Checkpoint().Road(60).StuntHere("Pine Ramp").RampRide(44, 22).Road(50, speed: 110).Xp(0).Descent(10).Checkpoint();
            c.Bend(-50).Road(100).Checkpoint().Road(60);
            c.Stretch(570);
            return c.Write();
        }),
        (15, () =>
        {
            var c = new Course(15, "Pits of the Mesa", Scenery.Desert, width: 12);
            // The first jump has a second figure of 0 and the next has 1, so the pits begin level
            // and grow harder, up to 3 further on.
            c.Road(90).Checkpoint().Jump(16, 0).Road(40).Jump(18, 1).Xp(0);
            c.Bend(35).Road(70).Checkpoint().StuntHere("Mesa Pit").Jump(18, 3, speed: 105).Road(40).Jump(14, 1);
            c.Bend(-70, 100).Road(80).Xp(0).Checkpoint().Jump(16, 2).Road(80);
            c.Stretch(430, -20);
            return c.Write();
        }),
        (16, () =>
        {
            var c = new Course(16, "Speed Gate", Scenery.DuskBay, width: 12);
            c.Road(90).Checkpoint().StuntHere("Neon Gate").FastLane(120).Bend(40).Road(60).Xp(0);
            // Between time2 and time1 lie 100 of walled road, a bend and 60 more, a longer timed
            // section than in levels 3 and 6.
            c.Checkpoint().Jump(16, 1.5).TimeZone("time2").Road(100, walls: true).Bend(-40).Road(60).TimeZone("time1");
            c.Checkpoint().Road(60).Xp(0).Road(60);
            c.Stretch(1220);
            return c.Write();
        }),
        (17, () =>
        {
            var c = new Course(17, "Gem Trail", Scenery.Snowfield, width: 12);
            // XpTrail is called before the road it lies over, and that road must be the longer:
            // 120 of trail on 130 of road. Each trail in the table works out at 20 per gem, here
            // 120 / 6, and below 80 / 4 and 60 / 3.
            c.Road(60).StuntHere("Frost Gem Trail").XpTrail(6, 120, 0).Road(130).Checkpoint().Bend(-45).Road(80);
            c.Jump(16, 2).XpTrail(4, 80, 0).Road(90).Checkpoint().RampRide(40, 20).Road(60, speed: 110).Descent(8);
            c.Bend(45).Road(60).XpTrail(3, 60, 0).Road(70).Checkpoint().Road(60);
            c.Stretch(780, -20);
            return c.Write();
        }),
        (18, () =>
        {
            var c = new Course(18, "Hairpin Hill", Scenery.Alpine, width: 13);
            // Turns of 120 or more pass all three figures instead of using defaults. The last
            // falls as the turn sharpens, 62 at 120 and 55 at 150. This road is also 13 wide, more
            // than its neighbours.
            c.Road(100).Checkpoint().StuntHere("Hairpin").Bend(150, 60, 55).Road(100).Xp(0);
            c.Jump(14, 1).Checkpoint().Bend(-150, 60, 55).Road(120).Checkpoint();
            c.RampRide(40, 20).Road(50, speed: 110).Descent(8).Xp(0).Road(60);
            c.Stretch(420);
            return c.Write();
        }),
        (19, () =>
        {
            var c = new Course(19, "Canyon Test", Scenery.Desert, width: 12);
            c.Road(90).Checkpoint().Esses(25).Road(60).Jump(16, 2).Xp(0).Checkpoint();
            // MegaRamp, a road at 130, then BigAir form one unit: the road carries the height and
            // speed the leap needs. It is 120 long for ramps up to 20 and 130 for those of 22 and
            // 24.
            c.FastLane(90).Bend(-60).Road(60).Checkpoint().StuntHere("Canyon Leap").MegaRamp(18).Road(120, speed: 130).BigAir(30, 8, landingDrop: 6);
            c.Checkpoint().Bend(40).Road(80).Xp(0).Road(60);
            c.Stretch(370, -20);
            return c.Write();
        }),
        (20, () =>
        {
            var c = new Course(20, "Harbour Lights", Scenery.DuskBay, width: 12);
            c.Road(100).Checkpoint().Bend(90, 110).Road(80).JumpChain(2, 16, 1, 40).Xp(0).Checkpoint();
            c.Road(50).RampRide(46, 22).Road(60, speed: 110).StuntHere("Pier Drop").Descent(12).Checkpoint();
            c.FastLane(100).Bend(-90, 110).Road(80).Xp(0).Checkpoint().Jump(16, 2).Road(80);
            c.Stretch(510);
            return c.Write();
        }),
        (21, () =>
        {
            var c = new Course(21, "Glacier Loop", Scenery.Snowfield, width: 12);
            // The turn of 120 is undone by two bends of -60 further down, so the course ends on
            // its first heading.
            c.Road(90).Checkpoint().Bend(120, 80, 62).Road(70).Jump(18, 2).Xp(0).Checkpoint();
            c.Bend(-60).Road(80).StuntHere("Crevasse Chain").JumpChain(3, 16, 1.5, 36).Checkpoint();
            c.Bend(-60).Road(90).XpTrail(4, 80, 0).Road(100).Checkpoint().Esses(20).Road(80);
            c.Stretch(220, -20);
            return c.Write();
        }),
        (22, () =>
        {
            var c = new Course(22, "Ridge Runner", Scenery.Alpine, width: 11.5);
            c.Road(90).Checkpoint().MegaRamp(20).Road(120, speed: 130).StuntHere("Ridge Launch").BigAir(34, 10, landingDrop: 8).Xp(0).Checkpoint();
            c.Bend(45).Road(80).Jump(16, 1).Checkpoint().FastLane(90).Bend(-45).Road(60);
            c.Checkpoint().Esses(25).Road(80).Xp(0).Road(60);
            c.Stretch(800);
            return c.Write();
        }),
        (23, () =>
        {
            var c = new Course(23, "Dune Sea", Scenery.Desert, width: 11.5);
            c.Road(120).Checkpoint().Bend(-30).Road(100).Jump(16, 2).Road(40).Jump(16, 2).Xp(0).Checkpoint();
            c.Bend(60).Road(80).RampRide(44, 22).Road(60, speed: 110).StuntHere("Dune Dive").Descent(12).Checkpoint();
            c.Bend(-30).FastLane(110).XpTrail(3, 60, 0).Road(80).Checkpoint().Jump(18, 3).Road(60);
            // The bends before this one cancel, -30 + 60 - 30 = 0, so this turn alone sets the
            // final heading at -70.
            c.Bend(-70).Stretch(650, -20);
            return c.Write();
        }),
        (24, () =>
        {
            var c = new Course(24, "Bay Bridge", Scenery.DuskBay, width: 11.5);
            c.Road(100).Checkpoint().StuntHere("Bridge Gap").MegaRamp(16).Road(120, speed: 130).BigAir(32, 6, landingDrop: 6).Checkpoint();
            c.Bend(70, 100).Road(80).Esses(25).Road(60).Xp(0).Checkpoint();
            c.JumpChain(2, 16, 2, 40).FastLane(100).Bend(-70, 100).Road(80).Checkpoint().Xp(0).Road(80);
            c.Stretch(640);
            return c.Write();
        }),
        (25, () =>
        {
            var c = new Course(25, "Whiteout", Scenery.Snowfield, width: 11);
            c.Road(100).Checkpoint().Bend(150, 60, 55).Road(80).Jump(16, 1.5).Checkpoint();
            // The second hairpin mirrors the first with the same figures, bringing the heading
            // back to 0.
            c.RampRide(46, 22).Road(60, speed: 110).Descent(10).Xp(0).Checkpoint().Bend(-150, 60, 55);
            c.Road(80).StuntHere("Snow Blind Triple").JumpChain(3, 16, 1, 36).Checkpoint().FastLane(90).Road(60).Xp(0);
            c.Stretch(860, -20);
            return c.Write();
        }),
        (26, () =>
        {
            var c = new Course(26, "Summit Sprint", Scenery.Alpine, width: 11);
            c.Road(100).Checkpoint().Esses(30).Road(80).MegaRamp(22).Road(130, speed: 130).StuntHere("Summit Jump").BigAir(36, 12, landingDrop: 8).Checkpoint();
            c.Bend(60).Road(80).Jump(18, 2).Xp(0).Checkpoint().FastLane(110).Bend(-60).Road(60).Checkpoint();
            c.JumpChain(2, 16, 1, 40).Road(60).Xp(0).Road(60);
            c.Stretch(650);
            return c.Write();
        }),
        (27, () =>
        {
            var c = new Course(27, "Red Rock Rally", Scenery.Desert, width: 11);
            c.Road(100).Checkpoint().Bend(-40, 110).Road(80).JumpChain(3, 16, 1, 36).Xp(0).Checkpoint();
            c.RampRide(46, 22).Road(60, speed: 110).Descent(12).Checkpoint().Esses(25).Road(80);
            c.StuntHere("Red Rock Flyer").MegaRamp(20).Road(120, speed: 130).BigAir(34, 10, landingDrop: 8).Checkpoint();
            c.Bend(80, 110).FastLane(90).Xp(0).Road(80);
            c.Stretch(640, -20);
            return c.Write();
        }),
        (28, () =>
        {
            var c = new Course(28, "Night Market", Scenery.DuskBay, width: 11);
            c.Road(100).Checkpoint().FastLane(100).Bend(60).Road(80).Jump(16, 2).Checkpoint();
            // The longest chain in the table: 4 jumps, against 2 or 3 elsewhere, with slightly
            // shorter figures for each.
            c.Bend(-120, 80, 62).Road(80).XpTrail(4, 80, 0).Road(100).Checkpoint().StuntHere("Market Roofs").JumpChain(4, 14, 1, 34);
            c.Checkpoint().RampRide(44, 22).Road(60, speed: 110).Descent(10).Bend(60).Road(80).Xp(0).Checkpoint().Road(60);
            c.Stretch(970);
            return c.Write();
        }),
        (29, () =>
        {
            var c = new Course(29, "Frozen Gauntlet", Scenery.Snowfield, width: 11);
            c.Road(100).Checkpoint().Esses(30).Road(80).Jump(18, 2).Checkpoint().Bend(90, 110).Road(60);
            // The leap grows over the levels, from 30 and 8 in level 19 to 38 and 14 here and 40
            // and 16 in level 30.
            c.MegaRamp(22).Road(130, speed: 130).StuntHere("Frozen Falls").BigAir(38, 14, landingDrop: 8).Xp(0).Checkpoint();
            c.FastLane(110).Bend(-90, 110).Road(80).JumpChain(3, 16, 1, 36).Checkpoint();
            c.Bend(-30).Road(80).Xp(0).Checkpoint().Road(60);
            c.Stretch(400, -20);
            return c.Write();
        }),
        (30, () =>
        {
            var c = new Course(30, "Alpine Grand Finale", Scenery.Alpine, width: 11);
            c.Road(100).Checkpoint().Bend(60).Road(80).JumpChain(2, 16, 1, 40).Xp(0).Checkpoint();
            c.RampRide(46, 22).Road(60, speed: 110).Descent(12).Checkpoint().Esses(25).Road(60);
            c.FastLane(110).Bend(-120, 80, 62).Road(80).Checkpoint();
            // The largest ramp and leap of the table. This is the one BigAir that sets its landing
            // length, 90, instead of taking the default.
            c.StuntHere("Grand Finale Leap").MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Xp(0).Checkpoint();
            c.Bend(60).Road(80).Jump(16, 1).Road(60);
            c.Stretch(380);
            return c.Write();
        }),
    };
}
