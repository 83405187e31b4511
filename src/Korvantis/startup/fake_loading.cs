using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The start-up loading bar: fills over the saved "fake_loading_time_factor" seconds of game time,
/// whatever the real load progress, then lets the main menu in.
/// </summary>
public sealed class fake_loading : Component
{
    /// <summary>Elapsed time of the bar (the construction value is never used as a duration).</summary>
    public float timeToLoad = 10f;
    public float originalTime;
    public Image? buttonToLoad;
    public bool canRun = true;
    public preloadingscene? preloadingscene_script;

    protected override void OnEnable()
    {
        AssignImage();
        originalTime = PlayerPrefs.GetFloat(SavedKeys.FakeLoadingTimeFactor);
        timeToLoad = 0f;
    }

    public void AssignImage()
    {
        if (buttonToLoad is not null)
        {
            buttonToLoad.type = ImageType.Filled;
            buttonToLoad.fillAmount = 0f;
        }
        canRun = true;
    }

    protected override void Update()
    {
        if (!canRun) return;
        timeToLoad += Time.deltaTime;
        if (buttonToLoad is not null)
            buttonToLoad.fillAmount = originalTime > 0f ? timeToLoad / originalTime : 1f;
        if (timeToLoad > originalTime)
        {
            canRun = false;
            preloadingscene_script?.now_start();
        }
    }
}
