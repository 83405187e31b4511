/*
 * Describes levels 61 to 90 as a table that pairs each number with a lambda building one plan.
 * Initialising the table builds no course: a caller takes an entry through Levels.All and invokes
 * its delegate, which gets a new Course from Pro, adds pieces to it in order and returns the
 * result of Write. The Course is local to that call, so levels share no building state and an edit
 * to one cannot disturb another. The number appears twice, in the tuple and in the call to Pro,
 * and the two must agree.
 */
namespace Korvantis.Tools.CourseKit;

/// <summary>
/// Pro mode, levels 61-90: narrow roads driven fast and long, every hazard mixed in (bends, chicanes,
/// jump chains, mega drops, speed gates), and few checkpoints to fall back on.
/// </summary>
public static partial class Levels
{
    /// <summary>A pro course: a 10 m road and a higher cruising speed.</summary>
    private static Course Pro(int number, string name, Scenery env, double width = 10)
        => new(number, name, env, width) { Cruise = 150 };

    /// <summary>
    /// All yields these entries in array order and neither sorts them nor looks for duplicate
    /// numbers, so a new level has to be placed where it should come out. Scenery repeats every
    /// four levels here: Snowfield, Alpine, Desert, DuskBay.
    /// </summary>
    private static readonly (int, Func<LevelPlan>)[] ProMode =
    {
        (61, () =>
        {
            // Pro sets Cruise in an object initializer, so it takes effect after the Course
            // constructor has run and before the first piece is added. The table never passes a
            // width, which leaves every course here at the default of 10.
            var c = Pro(61, "Pro Debut", Scenery.Snowfield);
            // The value of the chain is dropped and Write is later called on c, so the pieces must
            // be recorded on c itself, in call order. The jump names its own speed of 110, below
            // the cruise of 150, as do the other jumps and jump chains in this table; without it
            // the default would decide.
            c.Road(150).Bend(40, 110, 82).Road(150).StuntHere("Narrow Hop").Jump(16, 1, speed: 110).Road(120).Checkpoint();
            c.Bend(-60, 110, 82).Road(150).Xp(0).Road(100);
            // Write supplies the LevelPlan that the delegate returns, so it has to be the last
            // call, after all pieces are on the course.
            return c.Write();
        }),
        (62, () =>
        {
            var c = Pro(62, "Knife Edge", Scenery.Alpine);
            // StuntHere goes directly before the piece it names, here the esses. The name belongs
            // to a position in the chain, so if the piece moves, the marker has to move with it.
            c.Road(150).StuntHere("Knife Edge Chicane").Esses(25, 90, 75).Road(150).Jump(16, 1.5, speed: 110).Checkpoint();
            c.Road(120).Bend(50, 110, 82).Road(150).Xp(0).Road(80);
            return c.Write();
        }),
        (63, () =>
        {
            var c = Pro(63, "Canyon Blitz", Scenery.Desert);
            // The fourth argument of JumpChain shrinks as the chain gets longer: 40 for two jumps,
            // 36 for three, 34 for four or five. Follow the same steps when changing a count.
            c.Road(160).Bend(-45, 110, 82).Road(120).JumpChain(2, 16, 1, 40, 110).Checkpoint();
            c.Road(100).StuntHere("Blitz Gate").FastLane(120).Bend(45, 110, 82).Road(150).Xp(0).Road(60);
            // Pad follows the last piece and comes just before Write. Its argument is a literal
            // chosen per level, not worked out from the pieces above, so it does not adapt when
            // the course is edited. Levels 61, 62, 67, 89 and 90 go straight to Write without it.
            c.Pad(180);
            return c.Write();
        }),
        (64, () =>
        {
            var c = Pro(64, "Harbour Dash", Scenery.DuskBay);
            // A big drop takes three calls in this order: MegaRamp to climb, a Road with its own
            // speed of 130 as the run-up, then BigAir. Here the stunt marker sits after the
            // run-up, so the name goes with the drop and not with the climb.
            c.Road(150).MegaRamp(18).Road(130, speed: 130).StuntHere("Dockside Drop").BigAir(34, 10, landingDrop: 8).Checkpoint();
            c.Road(120).Bend(70, 110, 82).Road(150).Jump(16, 1, speed: 110).Road(100);
            c.Pad(190);
            return c.Write();
        }),
        (65, () =>
        {
            var c = Pro(65, "Blue Ice", Scenery.Snowfield);
            c.Road(150).Esses(20, 100, 80).Road(120).StuntHere("Blue Ice Triple").JumpChain(3, 16, 1, 36, 110).Checkpoint();
            // This is the one level in the table with time zones. The "time2" zone comes first and
            // "time1" follows 120 of road later, so swapping the two calls would reverse the order
            // in which they are met.
            c.Road(120).Bend(-70, 110, 82).Road(150).TimeZone("time2").Road(120).TimeZone("time1").Road(80);
            c.Pad(170);
            return c.Write();
        }),
        (66, () =>
        {
            var c = Pro(66, "Timberline", Scenery.Alpine);
            // RampRide is followed by a short Road at speed 110 and then Descent. The pairs go
            // together: RampRide(44, 22) with Descent(10) here, and RampRide(46, 22) with
            // Descent(12) in level 86.
            c.Road(160).Bend(50, 110, 82).Road(140).RampRide(44, 22).Road(60, speed: 110).Descent(10).Checkpoint();
            c.Road(120).StuntHere("Timberline Leap").Jump(18, 2, speed: 110).Road(100).Bend(-50, 110, 82).Road(160).Xp(0).Road(60);
            c.Pad(240);
            return c.Write();
        }),
        (67, () =>
        {
            var c = Pro(67, "Scorpion Pass", Scenery.Desert);
            // Sharper bends take smaller second and third arguments. Bends up to 90 use 110 and
            // 82, a bend of 120 uses 80 and 62, and one of 150 uses 60 and 55. Change the three
            // together.
            c.Road(150).StuntHere("Scorpion Tail").Bend(120, 80, 62).Road(120).Jump(16, 2, speed: 110).Road(100).Checkpoint();
            c.Esses(25, 90, 75).Road(150).FastLane(100).Road(80).Bend(-60, 110, 82).Road(120);
            return c.Write();
        }),
        (68, () =>
        {
            var c = Pro(68, "Neon Straight", Scenery.DuskBay);
            c.Road(200).StuntHere("Neon Mile").FastLane(160).Road(100).JumpChain(2, 16, 1, 40, 110).Checkpoint();
            // BigAir is sized to the ramp before it. From ramp 18 to 24, each step of 2 adds 2 to
            // both leading arguments: 18 goes with (34, 10), 20 with (36, 12), 22 with (38, 14)
            // and 24 with (40, 16).
            c.Road(120).Bend(-80, 110, 82).Road(160).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Road(60);
            c.Pad(230);
            return c.Write();
        }),
        (69, () =>
        {
            var c = Pro(69, "Frozen Lake", Scenery.Snowfield);
            c.Road(160).Bend(60, 110, 82).Road(150).MegaRamp(22).Road(130, speed: 130).StuntHere("Lake Plunge").BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Road(120).Esses(25, 90, 75).Road(150).Jump(16, 1, speed: 110).Road(100).Xp(0).Road(60);
            c.Pad(180);
            return c.Write();
        }),
        (70, () =>
        {
            var c = Pro(70, "Rockfall Road", Scenery.Alpine);
            c.Road(150).JumpChain(3, 16, 1.5, 36, 110).Road(120).Bend(-90, 110, 82).Road(150).Checkpoint();
            c.StuntHere("Rockfall Hairpin").Bend(150, 60, 55).Road(150).FastLane(110).Road(100).Jump(18, 2, speed: 110).Road(100);
            c.Pad(240);
            return c.Write();
        }),
        (71, () =>
        {
            var c = Pro(71, "Dust Devil", Scenery.Desert);
            c.Road(160).Esses(25, 90, 75).Road(150).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Checkpoint();
            c.Road(120).Bend(70, 110, 82).Road(140).StuntHere("Dust Devil Chain").JumpChain(3, 16, 1, 36, 110).Road(120).Xp(0).Road(60);
            c.Pad(220);
            return c.Write();
        }),
        (72, () =>
        {
            var c = Pro(72, "Tunnel Vision", Scenery.DuskBay);
            // This is the only road in the table with walls: true, and the flag is given to this
            // one call, so the bend that follows does not ask for walls.
            c.Road(150).StuntHere("Walled Sprint").Road(200, walls: true).Bend(60, 110, 82).Road(150).Jump(16, 1, speed: 110).Checkpoint();
            c.Road(120).FastLane(140).Bend(-60, 110, 82).Road(150).RampRide(44, 22).Road(60, speed: 110).Descent(10).Road(80);
            c.Pad(690);
            return c.Write();
        }),
        (73, () =>
        {
            var c = Pro(73, "Polar Express", Scenery.Snowfield);
            c.Road(200).Bend(-45, 110, 82).Road(160).JumpChain(2, 16, 1, 40, 110).Road(120).Checkpoint();
            // From ramp 24 upward BigAir also passes landing, and landingDrop rises from 8 to 10.
            // The smaller ramps leave landing at its default. The marker stands before MegaRamp,
            // so the stunt name covers the climb as well as the drop.
            c.Esses(20, 100, 80).Road(160).StuntHere("Polar Express Drop").MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10);
            c.Road(120).Bend(45, 110, 82).Road(150);
            c.Pad(220);
            return c.Write();
        }),
        (74, () =>
        {
            var c = Pro(74, "Switchback Summit", Scenery.Alpine);
            // The bends have opposite signs, so they turn opposite ways and cancel: 120 - 120 = 0.
            c.Road(150).Bend(120, 80, 62).Road(120).Bend(-120, 80, 62).Road(150).Checkpoint();
            c.StuntHere("Summit Switchback Jump").Jump(18, 2, speed: 110).Road(120).Esses(25, 90, 75).Road(160).FastLane(110).Road(100).Xp(0).Road(60);
            c.Pad(290);
            return c.Write();
        }),
        (75, () =>
        {
            var c = Pro(75, "Mirage", Scenery.Desert);
            c.Road(200).FastLane(140).Road(100).StuntHere("Mirage Leap").MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Checkpoint();
            c.Road(120).Bend(-80, 110, 82).Road(150).JumpChain(3, 16, 1, 36, 110).Road(120).Bend(80, 110, 82).Road(150);
            c.Pad(400);
            return c.Write();
        }),
        (76, () =>
        {
            var c = Pro(76, "Bay Circuit", Scenery.DuskBay);
            // Both bends have the same sign, so they add up instead of cancelling: 90 + 90 = 180.
            c.Road(160).Bend(90, 110, 82).Road(150).Jump(16, 1, speed: 110).Road(120).Bend(90, 110, 82).Road(150).Checkpoint();
            c.StuntHere("Circuit Chicane").Esses(25, 90, 75).Road(150).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Road(150).Xp(0).Road(60);
            c.Pad(220);
            return c.Write();
        }),
        (77, () =>
        {
            var c = Pro(77, "Icebreaker", Scenery.Snowfield);
            c.Road(160).JumpChain(3, 16, 1, 36, 110).Road(120).Bend(-60, 110, 82).Road(150).Checkpoint();
            // A staircase replaces the usual BigAir after the ramp: three equal jumps with 20 of
            // road between them. The second arguments add up to 3 x 3 = 9, against the 16 given to
            // the ramp.
            c.FastLane(120).Road(100).StuntHere("Icebreaker Staircase").MegaRamp(16).Road(60).Jump(16, 3, speed: 110).Road(20).Jump(16, 3, speed: 110).Road(20).Jump(16, 3, speed: 110);
            c.Road(120).Bend(60, 110, 82).Road(150);
            c.Pad(790);
            return c.Write();
        }),
        (78, () =>
        {
            var c = Pro(78, "Ridge Line", Scenery.Alpine);
            c.Road(200).Esses(20, 100, 80).Road(160).MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            c.Road(120).Bend(90, 110, 82).Road(150).StuntHere("Ridge Line Double").JumpChain(2, 18, 2, 40, 110).Road(120).Bend(-90, 110, 82).Road(150);
            c.Pad(270);
            return c.Write();
        }),
        (79, () =>
        {
            var c = Pro(79, "Sandblaster", Scenery.Desert);
            c.Road(200).Bend(60, 110, 82).Road(160).FastLane(140).Road(100).JumpChain(3, 16, 1, 36, 110).Checkpoint();
            c.Road(120).StuntHere("Sandblaster Hairpin").Bend(-150, 60, 55).Road(160).RampRide(44, 22).Road(60, speed: 110).Descent(10).Road(120).Esses(20, 100, 80).Road(120);
            c.Pad(290);
            return c.Write();
        }),
        (80, () =>
        {
            var c = Pro(80, "Nightfall", Scenery.DuskBay);
            c.Road(200).MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Road(120).Bend(-90, 110, 82).Road(150).Checkpoint();
            // Ramps of 26 and more pass a second argument of 26 and get a longer run-up: 140 for
            // ramps 26 and 28, 150 for ramp 30. The smaller ramps in this table that lead to a
            // BigAir use 130.
            c.Esses(25, 90, 75).Road(160).StuntHere("Nightfall Plunge").MegaRamp(26, 26).Road(140, speed: 130).BigAir(42, 20, landing: 100, landingDrop: 10);
            c.Road(120).Bend(90, 110, 82).Road(150);
            c.Pad(130);
            return c.Write();
        }),
        (81, () =>
        {
            var c = Pro(81, "Glacier Run", Scenery.Snowfield);
            c.Road(200).Bend(45, 110, 82).Road(160).JumpChain(4, 16, 1, 34, 110).Road(120).Checkpoint();
            c.FastLane(140).Bend(-90, 110, 82).Road(160).StuntHere("Glacier Run Leap").MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8);
            c.Road(120).Esses(20, 100, 80).Road(150);
            c.Pad(360);
            return c.Write();
        }),
        (82, () =>
        {
            var c = Pro(82, "Avalanche Alley", Scenery.Alpine);
            c.Road(200).Bend(120, 80, 62).Road(160).Jump(18, 2, speed: 110).Road(120).Bend(-120, 80, 62).Road(160).Checkpoint();
            c.StuntHere("Alley Mega Drop").MegaRamp(26, 26).Road(140, speed: 130).BigAir(42, 20, landing: 100, landingDrop: 10).Road(120);
            c.FastLane(120).Road(100).JumpChain(2, 16, 1, 40, 110).Road(150);
            c.Pad(320);
            return c.Write();
        }),
        (83, () =>
        {
            var c = Pro(83, "Sunscorch", Scenery.Desert);
            c.Road(200).Esses(25, 90, 75).Road(160).MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Road(120).Checkpoint();
            c.Bend(90, 110, 82).Road(160).StuntHere("Sunscorch Five").JumpChain(5, 16, 1, 34, 110).Road(120);
            c.Bend(-90, 110, 82).FastLane(120).Road(150);
            c.Pad(230);
            return c.Write();
        }),
        (84, () =>
        {
            var c = Pro(84, "Skyway", Scenery.DuskBay);
            c.Road(200).FastLane(160).Bend(60, 110, 82).Road(160).MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Checkpoint();
            c.Road(120).StuntHere("Skyway Switchback").Bend(-150, 60, 55).Road(160).JumpChain(3, 16, 1, 36, 110).Road(120);
            c.Esses(20, 100, 80).Road(150);
            c.Pad(410);
            return c.Write();
        }),
        (85, () =>
        {
            var c = Pro(85, "White Knuckle", Scenery.Snowfield);
            c.Road(200).JumpChain(3, 16, 1.5, 36, 110).Road(120).Bend(90, 110, 82).Road(160).Checkpoint();
            c.MegaRamp(28, 26).Road(140, speed: 130).StuntHere("White Knuckle Drop").BigAir(42, 20, landing: 100, landingDrop: 10).Road(120).Esses(25, 90, 75);
            // The second checkpoint sits inside the chain, between the last bend and the closing
            // jump. Only this level and level 90 have two; the others in the table have one.
            c.Road(160).FastLane(120).Bend(-90, 110, 82).Road(150).Checkpoint().Jump(18, 2, speed: 110).Road(120);
            c.Pad(190);
            return c.Write();
        }),
        (86, () =>
        {
            var c = Pro(86, "Highland Fling", Scenery.Alpine);
            c.Road(200).Bend(-60, 110, 82).Road(160).MegaRamp(20).Road(130, speed: 130).BigAir(36, 12, landingDrop: 8).Road(120).Checkpoint();
            c.StuntHere("Highland Fling Chain").JumpChain(4, 16, 1, 34, 110).Road(120).Bend(120, 80, 62).Road(160);
            c.RampRide(46, 22).Road(60, speed: 110).Descent(12).FastLane(120).Bend(-60, 110, 82).Road(150);
            c.Pad(330);
            return c.Write();
        }),
        (87, () =>
        {
            var c = Pro(87, "Dune Marathon", Scenery.Desert);
            c.Road(200).FastLane(140).Bend(60, 110, 82).Road(160).JumpChain(3, 16, 1, 36, 110).Road(120).Checkpoint();
            c.Esses(25, 90, 75).Road(160).MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Road(120);
            // This is the second mega drop of the level, and its ramp is smaller than the first,
            // 22 after 24, so BigAir steps down with it to (38, 14) and drops the landing
            // argument.
            c.Bend(-120, 80, 62).Road(160).StuntHere("Marathon Leap").MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Road(150);
            c.Pad(40);
            return c.Write();
        }),
        (88, () =>
        {
            var c = Pro(88, "Midnight Express", Scenery.DuskBay);
            c.Road(200).Esses(20, 100, 80).Road(160).JumpChain(4, 16, 1, 34, 110).Road(120).Bend(90, 110, 82).Road(160).Checkpoint();
            c.StuntHere("Express Sky Drop").MegaRamp(28, 26).Road(140, speed: 130).BigAir(42, 20, landing: 100, landingDrop: 10).Road(120);
            c.FastLane(140).Bend(-90, 110, 82).Road(160).Jump(18, 2, speed: 110).Road(150);
            c.Pad(270);
            return c.Write();
        }),
        (89, () =>
        {
            var c = Pro(89, "Permafrost", Scenery.Snowfield);
            c.Road(200).Bend(120, 80, 62).Road(160).MegaRamp(22).Road(130, speed: 130).BigAir(38, 14, landingDrop: 8).Road(120).Checkpoint();
            c.JumpChain(4, 16, 1, 34, 110).Road(120).Esses(25, 90, 75).Road(160).FastLane(140);
            c.Bend(-120, 80, 62).Road(160).StuntHere("Permafrost Plunge").MegaRamp(28, 26).Road(140, speed: 130).BigAir(42, 20, landing: 100, landingDrop: 10).Road(150);
            return c.Write();
        }),
        (90, () =>
        {
            var c = Pro(90, "The Last Mountain", Scenery.Alpine);
            c.Road(200).Esses(25, 90, 75).Road(160).JumpChain(3, 16, 1, 36, 110).Road(120).Bend(90, 110, 82).Road(160).Checkpoint();
            c.MegaRamp(24).Road(130, speed: 130).BigAir(40, 16, landing: 90, landingDrop: 10).Road(120).Bend(-150, 60, 55).Road(160);
            // The final 60 brings the bends of this level back to zero: 90 - 150 + 60 = 0. The
            // checkpoint before it is the second and last one, ahead of the closing drop.
            c.FastLane(140).Road(100).Jump(18, 2, speed: 110).Road(120).Checkpoint().Bend(60, 110, 82).Road(160);
            // The largest ramp of the table, 30, comes with its largest BigAir, (44, 24), and a
            // landingDrop of 12 where the other long landings use 10.
            c.StuntHere("Last Mountain Drop").MegaRamp(30, 26).Road(150, speed: 130).BigAir(44, 24, landing: 100, landingDrop: 12).Road(150);
            return c.Write();
        }),
    };
}
