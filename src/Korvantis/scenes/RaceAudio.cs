using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// The race scene's audio objects: the sound event player (tagged "interactive_sound"), the race music
/// (tagged "ingame_music") and the collector of vehicle sound objects (tagged "Objects_Collector").
/// </summary>
public static class RaceAudio
{
    /// <summary>The race music and the one that takes over near the end (the largest files the race's build reads).</summary>
    public static readonly string[] MusicClips = { "race_music", "race_alarm_music" };

    /// <summary>Builds them and returns the objects whose volume follows a setting (the pause panel's toggles re-apply it).</summary>
    public static GameObject[] Build()
    {
        var collector = new GameObject("Objects_Collector") { tag = "Objects_Collector" };
        collector.AddComponent<AudioSourcesCollector>();

        var music = new GameObject("ingame_music") { tag = "ingame_music" };
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = AudioLibrary.Get(MusicClips[0]);
        musicSource.loop = true;
        musicSource.playOnAwake = false; // ingame_music starts it at its first frame
        music.AddComponent<audiopausecsharp>().isMusic = true;
        music.AddComponent<ingame_music>().clip2 = AudioLibrary.Get(MusicClips[1]);

        var sound = new GameObject("interactive_sound") { tag = "interactive_sound" };
        var source = sound.AddComponent<AudioSource>();
        source.playOnAwake = false;
        sound.AddComponent<audiopausecsharp>();
        var player = sound.AddComponent<interactive_sound_player>();
        player.checkPointSound = AudioLibrary.Get("checkpoint");
        player.updateSound = AudioLibrary.Get("airtime_bonus");
        player.explodesound = AudioLibrary.Get("explosion");
        player.fireSound = AudioLibrary.Get("gunfire");
        player.hitSound = AudioLibrary.Get("bullet_hit");
        player.rocketSound = AudioLibrary.Get("rocket");
        player.fire_sound = AudioLibrary.Get("gunfire");
        player.player_bullet_hit = AudioLibrary.Get("bullet_hit");
        player.player_blast_hit = AudioLibrary.Get("explosion");
        player.enemy_hit_sound = AudioLibrary.Get("bullet_hit");
        player.barrel_blast = AudioLibrary.Get("explosion");
        player.building_blast = AudioLibrary.Get("explosion");
        player.wood_hit = AudioLibrary.Get("landing_thump");
        player.pickupItem = AudioLibrary.Get("airtime_bonus");
        player.ObjectiveComplete = AudioLibrary.Get("career");
        player.keyboard_sound = [AudioLibrary.Get("button_click"), AudioLibrary.Get("back")];
        // The combat voice lines of the vocabulary have no recordings in this game; their slots stay empty.
        return [music, sound];
    }
}
