/*
 * Plays a started race through scripted button presses and checks which audio sources are playing
 * or muted at each stage. The sources are looked up once, after the race has begun, and the same
 * references are checked through pause, muting and resume.
 */
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis.Tests.Audio;

/// <summary>The race scene's audio as a player meets it: the pause panel's toggles and the vehicle groups.</summary>
public class RaceAudioWiringTests
{
    [Fact]
    public void Pause_panel_toggles_reach_the_music_the_effects_and_the_cars_and_pause_silences_the_engines()
    {
        using var g = new GameFixture();
        g.Options.Level = 1;
        // Both volumes are stored before Start, so the race begins with music and sound on, which
        // the later playing and MUSIC ON checks expect.
        g.Store.SetFloat("sound_value", 1f);
        g.Store.SetFloat("music_value", 1f);
        g.Start();
        g.RunScript("frames 1", "press start_the_game", "until game_starter.is_Race_Begin = true 10", "wait 1");

        var music = GameObject.FindWithTag("ingame_music")!.GetComponent<AudioSource>()!;
        var effects = GameObject.FindWithTag("interactive_sound")!.GetComponent<AudioSource>()!;
        var engines = EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.name == "Engine Sound").ToList();
        Assert.Equal(2, engines.Count); // the player's car and the AI car
        Assert.All(engines, e => Assert.True(e.isPlaying));
        Assert.True(music.isPlaying);

        g.RunScript("press paused_btn_pressed", "expect Time.timeScale = 0.0");
        Assert.All(engines, e => Assert.False(e.isPlaying)); // their groups are switched off

        var musicCaption = GameObject.Find("music_btn")!.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.Equal("MUSIC ON", musicCaption.text);
        g.RunScript("press music_clicked");
        Assert.True(music.mute);
        Assert.Equal("MUSIC OFF", musicCaption.text);
        Assert.Equal(0f, GameManager1.music_volume);
        g.RunScript("press sound_clicked");
        Assert.True(effects.mute);
        // Muting is separate from playing: the engines, already stopped by the pause, are now
        // muted too, and after the resume they count as playing again although nothing here
        // unmutes them.
        Assert.All(engines, e => Assert.True(e.mute));

        g.RunScript("press resume_pressed", "expect Time.timeScale = 1.0");
        Assert.All(engines, e => Assert.True(e.isPlaying));
    }
}
