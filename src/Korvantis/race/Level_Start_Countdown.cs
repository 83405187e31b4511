using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// The countdown object's steps, called by its own animation: 3, 2, 1 with a showcase camera each, go,
/// then the release of the player's car, then the countdown removes itself.
/// </summary>
public sealed class Level_Start_Countdown : Component
{
    public GameObject? starter;
    public AudioSource? audio_player;
    public AudioClip? three, two, one, go_go;
    public GameObject? player_obj;

    protected override void Start() => audio_player = GetComponent<AudioSource>();

    public void PlaySFX(int num)
    {
        player_obj = GameObject.FindWithTag("car");
        var status = player_obj?.GetComponent<CarStatus>();
        AudioClip? clip;
        switch (num)
        {
            case 1: case 2: case 3:
                status?.Enable_Animation_Camera(num);
                clip = num == 1 ? one : num == 2 ? two : three;
                break;
            case 4:
                status?.off_Animation_Cam();
                clip = go_go;
                break;
            default:
                return;
        }
        if (audio_player is not null && clip is not null) audio_player.PlayOneShot(clip);
    }

    public void Start_Race() => starter?.SendMessage("start_Engine");

    public void destroy()
    {
        var parent = transform.parent;
        Destroy(parent is not null ? parent.gameObject : gameObject);
    }
}
