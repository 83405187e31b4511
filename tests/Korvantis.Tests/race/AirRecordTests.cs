/*
 * Drives level 1 on the autopilot and checks which flights off its jumps reach the saved store.
 * One test runs two sessions over a single in-memory store, so what the first writes is what the
 * second has to beat; the other ends a flight with the last-checkpoint key and expects nothing
 * saved. Both find records by the air_record_1_ key prefix and depend on that spelling.
 */
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>The record flight off each jump, kept across sessions, with its pop-up on landing.</summary>
public class AirRecordTests
{
    /// <summary>
    /// Hands back a running fixture that the caller must dispose. The pop-up is polled throughout
    /// the drive and latched with |=, since a look at the end would miss one already hidden.
    /// </summary>
    private static (GameFixture G, AirRecords Records, bool PopupSeen) DriveLevel1(Engine.Store.SavedValueStore store)
    {
        var g = RunRig.Race(1, store);
        g.RunScript("drive autopilot");
        var records = g.Find<AirRecords>();
        var gui = g.Find<InGameGUI>();
        bool seen = false;
        Assert.True(g.Host.RunUntil(() => { seen |= records.popup!.activeSelf; return gui.is_game_ended; }, 120f), "level 1 was not finished");
        return (g, records, seen);
    }

    /// <summary>
    /// ToList takes a snapshot, so the test can write to the store while looping over the keys.
    /// </summary>
    private static List<string> RecordKeys(Engine.Store.SavedValueStore store) => store.Keys.Where(k => k.StartsWith("air_record_1_")).ToList();

    [Fact]
    public void The_first_flight_off_a_jump_is_its_record_with_the_pop_up_and_a_later_session_keeps_a_better_one()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        var (g, records, seen) = DriveLevel1(store);
        using (g)
        {
            var keys = RecordKeys(store);
            Assert.NotEmpty(keys); // level 1's kicker
            Assert.True(seen, "no NEW RECORD pop-up on landing");
            Assert.Equal(keys.Count, records.records_beaten);
            Assert.All(keys, k => Assert.InRange(store.GetFloat(k), AirRecords.MinFlightSeconds, 10f));
            Assert.Equal(store.GetFloat(SavedKeys.AirRecord(1, records.last_jump)), records.RecordOf(records.last_jump));
            Assert.Equal("NEW RECORD", g.Find<AirRecords>().popup!.GetComponentInChildren<Engine.UI.Text>(true)!.text);
        }

        // the next session: records no flight can beat stay, and no pop-up shows
        foreach (var k in RecordKeys(store)) store.SetFloat(k, 60f);
        // Every record now stands at 60 s, far above the 10 s ceiling asserted for real flights.
        var (g2, records2, seen2) = DriveLevel1(store);
        using (g2)
        {
            Assert.False(seen2);
            Assert.Equal(0, records2.records_beaten);
            // Shows that a flight long enough to count did happen, so the zero above is not from
            // staying on the ground.
            Assert.True(records2.last_flight >= AirRecords.MinFlightSeconds);
            Assert.All(RecordKeys(store), k => Assert.Equal(60f, store.GetFloat(k)));
        }
    }

    [Fact]
    public void A_flight_cut_short_by_the_last_checkpoint_key_is_no_record()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        using var g = RunRig.Race(1, store);
        var starter = g.Find<game_starter>();
        var records = g.Find<AirRecords>();
        g.RunScript("drive autopilot");
        // well into the jump's flight (the joints between pieces give hops of a few frames)
        var status = starter.Player_Car!.GetComponent<CarStatus>()!;
        // Any frame with _once false resets the sum: two 0.2 s hops with a landing between give
        // 0.2, not 0.4.
        float flying = 0f;
        Assert.True(g.Host.RunUntil(() => (flying = status._once ? flying + Time.deltaTime : 0f) > 0.35f, 60f), "the car never flew");
        g.RunScript("drive off");
        RunRig.Tap(g, KeyCode.Backspace);
        g.Host.RunFor(3f);
        Assert.Equal(0, records.records_beaten);
        Assert.Empty(RecordKeys(store));
    }
}
