using System.Collections;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// On the main camera: a hard crash of the player's car hands the view to a shaking second camera for
/// 0.8 s of game time, then takes it back.
/// </summary>
public sealed class shake_Camera : Component
{
    public GameObject? shakingCam;

    public const float ShakeSeconds = 0.8f;

    /// <summary>True while the shaking camera has the view.</summary>
    public bool shaking { get; private set; }

    private Coroutine? _back;

    public void shakeCam()
    {
        if (!IsAlive(shakingCam)) return;
        shakingCam!.SetActive(true);
        SetMainView(false);
        if (shakingCam.GetComponent<CameraShake>() is { } effect) effect.enabled = true;
        shaking = true;
        if (_back is not null) StopCoroutine(_back);
        _back = StartCoroutine(GiveBack());
    }

    private IEnumerator GiveBack()
    {
        yield return new WaitForSeconds(ShakeSeconds);
        _back = null;
        SetMainView(true);
        if (IsAlive(shakingCam))
        {
            shakingCam!.transform.SetPositionAndRotation(transform.position, transform.rotation);
            shakingCam.SetActive(false);
        }
        shaking = false;
    }

    private void SetMainView(bool on)
    {
        if (GetComponent<Camera>() is { } cam) cam.enabled = on;
        if (GetComponent<AudioListener>() is { } ear) ear.enabled = on;
    }
}
