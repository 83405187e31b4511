using System.Collections;
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The loading panel used for every scene change after start-up: loads the target in the background,
/// shows the bar, a percentage and animated dots, and switches after holding "99%" for 15 frames.
/// Everything here counts frames, so it keeps going while the time scale is 0.
/// </summary>
public sealed class loading_text : Component
{
    public Text? loading_string;
    public Text? percentage_loaded;
    public Image? loading_bar;
    public GameObject?[] objs = Array.Empty<GameObject?>();
    public int changer;
    public int looper;
    public bool loaded;

    /// <summary>Frames spent in the final hold; deliberately not reset when the panel is shown again.</summary>
    public int counter;

    private static readonly string[] Dots = { ".", "..", "..." };

    protected override void OnEnable()
    {
        foreach (var o in objs) o?.SetActive(false);
        loaded = false;
    }

    public void start_loading(string scene_name)
    {
        // The main menu's controller sits on the root of the panel's hierarchy; only it shows banners.
        transform.root.gameObject.SendMessage("Show_All_Banners", null, false);
        StartCoroutine(LoadTask(scene_name));
    }

    public void start_loading_loaded() => StartCoroutine(LoadTask(SceneManager.GetActiveSceneName()));

    private IEnumerator LoadTask(string sceneName)
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op is null) yield break; // the scene manager has logged the unknown name
        op.allowSceneActivation = false;
        yield return null;
        while (!op.isDone && !loaded)
        {
            float p = op.progress;
            if (loading_bar is not null) loading_bar.fillAmount = p;
            if (p != 0.9f)
            {
                int percent = (int)(Math.Clamp(p / 0.9f, 0f, 1f) * 100f);
                if (percentage_loaded is not null) percentage_loaded.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            }
            else if (counter <= 14)
            {
                if (loading_bar is not null) loading_bar.fillAmount = 0.98f;
                counter++;
                if (percentage_loaded is not null) percentage_loaded.text = "99%";
            }
            else
            {
                loaded = true;
                if (loading_bar is not null) loading_bar.fillAmount = 1f;
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        looper++;
        if (looper <= 7) return;
        changer++;
        looper = 0;
        if (!loaded && loading_string is not null) loading_string.text = Dots[changer % 3];
    }
}
