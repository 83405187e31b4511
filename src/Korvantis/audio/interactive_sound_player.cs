using System.Collections;
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// The race's sound event player: voices gameplay events by message name through the one audio
/// source on its object, with a one-clip voice-line queue, the squad-remaining loop, the gunfire
/// alternation and the player-hit throttle. Gated operations stay silent while the sound volume is 0.
/// </summary>
public sealed class interactive_sound_player : Component
{
    public AudioSource? audio_player;

    public AudioClip? checkPointSound, updateSound, explodesound, fireSound, hitSound, ObjectiveComplete, Bossaught,
        pickupItem, enemy_hit_sound, head_shot, looser, open_fire, random_military_sound, request_air_support,
        shoot_for_head, try_again, try_some_time, under_heavy_fire, you_are_notgood, you_not_forjob, spotted_sound,
        fire_sound, barrel_blast, building_blast, wood_hit, enemy_dead_sound, player_bullet_hit, player_blast_hit;

    /// <summary>The whoosh of a rocket launch; empty leaves launches silent.</summary>
    public AudioClip? rocketSound;

    public AudioClip?[] keyboard_sound = [], mans_left = [], golden_bullet = [], kill_them_all = [], mission_accom = [],
        you_are_spotted = [], generic_mission_fail = [], wave_sounds = [];

    /// <summary>Volume scale of the voice lines.</summary>
    public float generic_vol = 0.8f;

    public AudioClip? current_clip;
    public bool is_queued;
    public AudioClip? queued_clip;
    public GameObject? main_menu_music;
    public int temp;
    public bool agin;
    public int counter;
    public bool Iamstarted;

    private static bool SoundOn => GameManager1.sound_volume > 0f;

    protected override void Awake()
    {
        gameObject.tag = "interactive_sound";
        audio_player = GetComponent<AudioSource>();
    }

    protected override void Start() => main_menu_music = GameObject.FindWithTag("ingame_music");

    // Disabling drops every pending wait (a queued voice line, the squad loop); the flags stay as they are.
    protected override void OnDisable()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    private void PlayOnce(AudioClip? clip, float scale = 1f)
    {
        if (clip is null || audio_player is null) return;
        audio_player.PlayOneShot(clip, scale);
    }

    private void Gated(AudioClip? clip, float scale = 1f)
    {
        if (SoundOn) PlayOnce(clip, scale);
    }

    private void Pick(AudioClip?[] list, float scale)
    {
        if (!SoundOn || list.Length == 0) return;
        PlayOnce(list[Rng.Range(0, list.Length)], scale);
    }

    // ---- effects ----
    public void play_hit() => Gated(hitSound);
    public void play_fire() => Gated(fireSound);
    /// <summary>A rocket leaves the car's weapon.</summary>
    public void Rocket_Vocals() => Gated(rocketSound);
    public void play_CheckPoint() => Gated(checkPointSound);
    public void play_update() => Gated(updateSound);
    public void play_explode() => Gated(explodesound);
    public void play_looser() => Gated(looser);
    public void play_random_military_sound() => Gated(random_military_sound);
    public void play_request_air_support() => Gated(request_air_support);
    public void play_under_heavyfire() => Gated(under_heavy_fire);
    public void play_head_shot() => Gated(head_shot);
    public void barrel_shot_sound() => Gated(barrel_blast);
    public void building_blast_sound() => Gated(building_blast);
    public void wood_hit_sound() => Gated(wood_hit);
    public void enemy_death_sound() => Gated(enemy_dead_sound);
    public void play_blast_shot() => Gated(player_blast_hit);
    public void play_enemy_hit_sound() => Gated(enemy_hit_sound);

    // ---- ungated ----
    public void play_PickUpItem_Sound() => PlayOnce(pickupItem);
    public void OnBossCaught() => PlayOnce(Bossaught);
    public void ObjectiveCompleteSound() => PlayOnce(ObjectiveComplete);

    // ---- answered but silent ----
    public void play_generic_mission_fail() { }
    public void play_spotted_sound() { }
    public void play_kill_em_all() { }
    public void play_kill_them_all() { }

    public void play_mission_accomplished()
    {
        if (!SoundOn || main_menu_music is null || !IsAlive(main_menu_music)) return;
        var music = main_menu_music.GetComponent<AudioSource>();
        if (music is not null) music.volume = 0f;
    }

    // ---- voice lines through the queue ----
    public void play_open_fire() => Voice(open_fire);
    public void play_youare_notforjob() => Voice(you_not_forjob);
    public void play_youare_notgood() => Voice(you_are_notgood);
    public void play_shoot_for_head() => Voice(shoot_for_head);
    public void play_try_again() => Voice(try_again);
    public void try_some_othertime() => Voice(try_some_time);

    private void Voice(AudioClip? clip)
    {
        if (SoundOn) generic_player(clip);
    }

    /// <summary>The voice-line queue: a line asked for while another plays waits one full length of it; the queue holds one.</summary>
    public void generic_player(AudioClip? clip)
    {
        if (!SoundOn) return;
        if (current_clip is not null && audio_player is not null && audio_player.isPlaying && !is_queued)
        {
            is_queued = true;
            queued_clip = clip;
            StartCoroutine(PlayQueued(current_clip.length));
            return;
        }
        current_clip = clip;
        PlayOnce(clip, generic_vol);
    }

    private IEnumerator PlayQueued(float wait)
    {
        yield return new WaitForSeconds(wait);
        is_queued = false;
        current_clip = queued_clip;
        PlayOnce(queued_clip, generic_vol); // plays even if sound was switched off meanwhile
    }

    // ---- random lists ----
    public void play_wave_sound() => Pick(wave_sounds, generic_vol);
    public void play_you_spotted() => Pick(you_are_spotted, generic_vol);

    public void play_golden_shot()
    {
        if (audio_player is not null && audio_player.isPlaying) return;
        Pick(golden_bullet, generic_vol);
    }

    /// <summary>The last clip of the list is never drawn (the range stops one short).</summary>
    public void keyboard_sound_play()
    {
        if (!SoundOn || keyboard_sound.Length == 0) return;
        PlayOnce(keyboard_sound[Rng.Range(0, keyboard_sound.Length - 1)]);
    }

    // ---- gunfire alternation and hit throttle ----
    public void play_fire_sound()
    {
        if (!SoundOn) return;
        float scale = Rng.Range(0.01f, 0.5f);
        if (temp == 0)
        {
            temp = 1;
            return;
        }
        PlayOnce(fire_sound, scale);
        temp = 0;
    }

    public void player_hit()
    {
        if (!SoundOn) return;
        counter++;
        if (!agin)
        {
            PlayOnce(player_bullet_hit);
            agin = true;
        }
        if (counter == 6)
        {
            agin = false;
            counter = 0;
        }
    }

    // ---- squad-remaining loop ----
    public void start_random_sounds()
    {
        if (Iamstarted) return;
        Iamstarted = true;
        Invoke(nameof(play_mans_left), 3f);
    }

    public void play_mans_left()
    {
        if (!SoundOn) return;
        if (GameObject.FindWithTag("enemy_soldier") is null)
        {
            StopAllCoroutines();
            CancelInvoke();
            return;
        }
        if (mans_left.Length == 0) return;
        PlayOnce(mans_left[Rng.Range(0, mans_left.Length)]);
        Invoke(nameof(play_mans_left), 3f);
    }
}
