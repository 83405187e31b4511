/*
 * Sends the sound player its messages by name and checks which clips start, when, and how often.
 * Each test opens a GameFixture first, sets GameManager1.sound_volume, then builds a Rig, which
 * holds one player on one audio source and records the name of each started clip. Only the clip
 * slots a test needs are filled, and simulated time moves only through the fixture's host, so
 * delays are checked without real waiting.
 */
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis.Tests.Audio;

public class SoundEventPlayerTests
{
    /// <summary>
    /// A mono clip at 1000 samples a second, so the sample count is the length in milliseconds: 0.5
    /// s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private sealed class Rig
    {
        public readonly interactive_sound_player Player;
        public readonly AudioSource Source;
        public readonly List<string> Played = new();

        public Rig()
        {
            // The object stays inactive while it is assembled, so playOnAwake is already off and
            // both components are present when they wake. Activating it first would let them wake
            // half set up.
            var go = new GameObject("sound");
            go.SetActive(false);
            Source = go.AddComponent<AudioSource>();
            Source.playOnAwake = false;
            Player = go.AddComponent<interactive_sound_player>();
            go.SetActive(true);
            // Subscribed after activation, so Played holds only what starts from here on, in order
            // of starting.
            Source.Started += (c, s) => Played.Add(c.name);
        }

        public void Send(string message) => Player.gameObject.SendMessage(message);
    }

    /// <summary>
    /// The messages expected to be silent at volume 0. play_fire_sound is listed twice because only
    /// every second call is heard, so the 30 entries give 29 sounds when the volume is up.
    /// </summary>
    private static readonly string[] GatedMessages =
    {
        "play_hit", "play_fire", "play_CheckPoint", "play_update", "play_explode", "play_looser", "play_open_fire",
        "play_youare_notforjob", "play_youare_notgood", "play_shoot_for_head", "play_try_again", "try_some_othertime",
        "play_random_military_sound", "play_request_air_support", "play_under_heavyfire", "play_wave_sound",
        "play_you_spotted", "play_golden_shot", "play_head_shot", "barrel_shot_sound", "building_blast_sound",
        "wood_hit_sound", "play_fire_sound", "play_fire_sound", "player_hit", "enemy_death_sound", "play_blast_shot",
        "play_enemy_hit_sound", "keyboard_sound_play", "play_mans_left",
    };

    /// <summary>
    /// Fills the public clip fields by reflection, so a slot added later is covered too. Each clip
    /// is named after its field, which is why the checks on Played can compare field names such as
    /// "pickupItem". Array slots get two clips, with 0 and 1 added to the name.
    /// </summary>
    private static void FillAllSlots(interactive_sound_player p)
    {
        foreach (var f in typeof(interactive_sound_player).GetFields())
        {
            if (f.FieldType == typeof(AudioClip)) f.SetValue(p, Clip(f.Name, 0.5f));
            else if (f.FieldType == typeof(AudioClip[])) f.SetValue(p, new AudioClip?[] { Clip(f.Name + "0", 0.5f), Clip(f.Name + "1", 0.5f) });
        }
    }

    [Fact]
    public void At_sound_volume_0_every_gated_message_is_silent_and_the_three_ungated_play()
    {
        using var g = new GameFixture();
        var rig = new Rig();
        FillAllSlots(rig.Player);
        // play_mans_left plays only while an object tagged enemy_soldier exists; without this one
        // the count at full volume would be one short.
        new GameObject("soldier") { tag = "enemy_soldier" };
        GameManager1.sound_volume = 0f;
        foreach (var m in GatedMessages) rig.Send(m);
        g.Host.RunFor(1);
        Assert.Empty(rig.Played);
        rig.Send("play_PickUpItem_Sound");
        rig.Send("OnBossCaught");
        rig.Send("ObjectiveCompleteSound");
        Assert.Equal(new[] { "pickupItem", "Bossaught", "ObjectiveComplete" }, rig.Played);

        GameManager1.sound_volume = 1f; // and with sound on, every gated one is heard
        rig.Played.Clear();
        rig.Source.Stop();
        // The source is stopped before each message because some sounds depend on it being quiet:
        // play_golden_shot, for one, does not play over a busy source.
        foreach (var m in GatedMessages) { rig.Source.Stop(); rig.Send(m); }
        Assert.Equal(GatedMessages.Length - 1, rig.Played.Count); // the first gunfire call is the silent half of the alternation
    }

    [Fact]
    public void Voice_queue_edge_cases()
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var rig = new Rig();
        var a = Clip("a", 2f);
        var b = Clip("b", 1f);
        var c = Clip("c", 1f);
        var effect = Clip("fx", 3f);
        // Keeps the source busy for 3 s, longer than the whole test needs, then the record is
        // cleared so that "fx" does not appear in the expected lists.
        rig.Source.PlayOneShot(effect);
        rig.Played.Clear();

        rig.Player.generic_player(a); // none ever played: at once, over the busy source
        Assert.Equal(new[] { "a" }, rig.Played);
        rig.Player.generic_player(b); // waits one full length of a (2 s)
        rig.Player.generic_player(c); // a line is queued already: plays at once
        Assert.Equal(new[] { "a", "c" }, rig.Played);
        // At 1.9 s b must still be waiting, and at 2.1 s it must have started. Playing c in
        // between neither cancels b nor moves its time.
        g.Host.RunFor(1.9f);
        Assert.Equal(2, rig.Played.Count);
        g.Host.RunFor(0.2f);
        Assert.Equal(new[] { "a", "c", "b" }, rig.Played);
        Assert.False(rig.Player.is_queued);
        Assert.Same(b, rig.Player.current_clip);
    }

    [Fact]
    public void Golden_shot_waits_for_a_quiet_source_and_squad_loop_without_soldiers_drops_the_queued_line()
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var rig = new Rig();
        rig.Player.golden_bullet = new AudioClip?[] { Clip("gold", 0.2f) };
        rig.Player.mans_left = new AudioClip?[] { Clip("squad", 0.2f) };
        rig.Source.PlayOneShot(Clip("fx", 1f));
        rig.Send("play_golden_shot");
        Assert.DoesNotContain("gold", rig.Played);
        g.Host.RunFor(1.1f);
        rig.Send("play_golden_shot");
        Assert.Contains("gold", rig.Played);

        rig.Player.generic_player(Clip("first", 1f));
        rig.Player.generic_player(Clip("queued", 1f));
        Assert.True(rig.Player.is_queued);
        rig.Send("play_mans_left"); // no "enemy_soldier": nothing plays, queued line dropped
        // Two seconds outlast the 1 s line ahead, so the queued line would have been heard by now
        // had it survived.
        g.Host.RunFor(2f);
        Assert.DoesNotContain("queued", rig.Played);
        Assert.DoesNotContain("squad", rig.Played);
    }

    [Fact]
    public void Squad_loop_plays_every_3_s_while_soldiers_remain()
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var rig = new Rig();
        rig.Player.mans_left = new AudioClip?[] { Clip("squad", 0.2f) };
        var soldier = new GameObject("soldier") { tag = "enemy_soldier" };
        rig.Send("start_random_sounds");
        rig.Send("start_random_sounds"); // once per lifetime
        // Plays fall at about 3, 6 and 9 s, and the extra 0.1 s keeps the third clear of the edge.
        // A second loop from the repeated start message would double the count to 6.
        g.Host.RunFor(9.1f);
        Assert.Equal(3, rig.Played.Count(p => p == "squad"));
        // An inactive soldier no longer counts as remaining, so the total stays at 3 through
        // another 9 s.
        soldier.SetActive(false);
        g.Host.RunFor(9f);
        Assert.Equal(3, rig.Played.Count(p => p == "squad"));
    }

    [Theory]
    [InlineData("player_hit", 6, 1)]
    [InlineData("player_hit", 7, 2)]
    [InlineData("play_fire_sound", 4, 2)]
    public void Throttles(string message, int calls, int plays)
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var rig = new Rig();
        rig.Player.player_bullet_hit = Clip("hit", 0.1f);
        rig.Player.fire_sound = Clip("gun", 0.1f);
        var scales = new List<float>();
        rig.Source.Started += (_, s) => scales.Add(s);
        // No frames run between the calls, so the throttles count calls and not time: six hits
        // give one sound and the seventh a second, while gunfire sounds on every other call.
        for (int i = 0; i < calls; i++) rig.Send(message);
        Assert.Equal(plays, rig.Played.Count);
        if (message == "play_fire_sound") Assert.All(scales, s => Assert.InRange(s, 0.01f, 0.5f));
    }

    [Theory]
    [InlineData(1, new[] { "k0" })]
    [InlineData(3, new[] { "k0", "k1" })]
    public void Keyboard_list_never_draws_its_last_clip_unless_it_is_the_only_one(int count, string[] allowed)
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var rig = new Rig();
        rig.Player.keyboard_sound = Enumerable.Range(0, count).Select(i => (AudioClip?)Clip("k" + i, 0.1f)).ToArray();
        // The fixed seed makes the 60 draws repeatable. They must also cover the whole allowed
        // set: with three clips k0 and k1 both appear and k2 never does.
        Rng.Seed(7);
        for (int i = 0; i < 60; i++) rig.Send("keyboard_sound_play");
        Assert.Equal(60, rig.Played.Count);
        Assert.All(rig.Played, p => Assert.Contains(p, allowed));
        Assert.Equal(allowed.Length, rig.Played.Distinct().Count());
    }

    [Fact]
    public void Mission_accomplished_silences_the_race_music()
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        var music = new GameObject("music") { tag = "ingame_music" };
        var src = music.AddComponent<AudioSource>();
        src.volume = 0.7f;
        var rig = new Rig();
        g.Host.RunFrames(1);
        rig.Send("play_mission_accomplished");
        Assert.Equal(0f, src.volume);
        // The rig never sets a tag on its object, so this one comes from the player itself.
        Assert.Equal("interactive_sound", rig.Player.tag);
    }
}
