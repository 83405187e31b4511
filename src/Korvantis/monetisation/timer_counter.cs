using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>A small countdown in real time (a fill and whole seconds) that hides itself when it runs out.</summary>
public sealed class timer_counter : Component
{
    public float total_time = 5f;
    public float max_time;
    public float init_time, end_time;
    public Image? filling_image;
    public Text? counter_text;

    private int _shownSeconds = int.MinValue;

    protected override void OnEnable()
    {
        max_time = total_time;
        init_time = Time.realtimeSinceStartup;
        end_time = init_time + total_time;
        filling_image = GetComponent<Image>();
        if (GetComponent<Button>() is null) gameObject.AddComponent<Button>();
        _shownSeconds = int.MinValue;
    }

    protected override void Update()
    {
        if (total_time > 0f)
        {
            total_time = end_time - Time.realtimeSinceStartup;
            fill_the_bar(0f);
            int seconds = (int)Math.Round(total_time % 60f, MidpointRounding.AwayFromZero);
            // the text changes once a second: no new string every frame
            if (counter_text is not null && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                counter_text.text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else
        {
            gameObject.SetActive(false);
            total_time = max_time;
        }
    }

    /// <summary>The fill follows the remaining time (the argument is not used).</summary>
    public void fill_the_bar(float val)
    {
        if (filling_image is not null && max_time > 0f) filling_image.fillAmount = total_time / max_time;
    }

    protected override void OnDisable() => total_time = max_time;
    protected override void OnDestroy() => total_time = max_time;
}
