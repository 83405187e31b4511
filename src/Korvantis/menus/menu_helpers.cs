using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Shows an object (a 3D stage, a camera) while this panel is shown and hides it with the panel; or,
/// inverted, hides it while the panel is shown.
/// </summary>
public sealed class show_with_panel : Component
{
    public GameObject? target;
    public GameObject?[] targets = Array.Empty<GameObject?>();
    public bool invert;

    protected override void OnEnable() => SetAll(!invert);
    protected override void OnDisable() => SetAll(invert);

    private void SetAll(bool on)
    {
        Panels.Set(target, on);
        foreach (var t in targets) Panels.Set(t, on);
    }
}

/// <summary>Sends an operation to a target each time this panel is shown (for example the offers check of the main panel).</summary>
public sealed class call_on_show : Component
{
    public GameObject? target;
    public string operation = "";

    protected override void OnEnable()
    {
        if (EngineObject.IsAlive(target) && operation.Length > 0) target!.SendMessage(operation, null, false);
    }
}

/// <summary>Opens one panel from another: shows <see cref="show"/> and hides <see cref="hide"/>.</summary>
public sealed class panel_link : Component
{
    public GameObject?[] show = Array.Empty<GameObject?>();
    public GameObject?[] hide = Array.Empty<GameObject?>();

    public void go()
    {
        foreach (var h in hide) Panels.Hide(h);
        foreach (var s in show) Panels.Show(s);
        MenuSounds.Click();
    }
}

/// <summary>Gentle motion for menu decorations: a pulse of the scale and a bob, in real time.</summary>
public sealed class ui_float : Component
{
    public float pulse = 0.06f;
    public float bob = 6f;
    public float speed = 2f;
    public float phase;

    private Vector3 _base;
    private Vector3 _scale = Vector3.One;
    private Engine.UI.RectTransform? _rt;
    private Vector2 _anchored;

    protected override void Awake()
    {
        _base = transform.localPosition;
        _scale = transform.localScale;
        _rt = GetComponent<Engine.UI.RectTransform>();
        if (_rt is not null) _anchored = _rt.anchoredPosition;
    }

    protected override void Update()
    {
        float t = Time.unscaledTime * speed + phase;
        float s = 1f + pulse * MathF.Sin(t);
        transform.localScale = new Vector3(_scale.X * s, _scale.Y * s, _scale.Z);
        if (_rt is not null) _rt.anchoredPosition = _anchored + new Vector2(0, bob * MathF.Sin(t * 0.5f));
        else transform.localPosition = _base + new Vector3(0, bob * 0.01f * MathF.Sin(t * 0.5f), 0);
    }
}

/// <summary>
/// The popup shown when coins do not suffice: back to the panel it was opened over, or on to the
/// coin shop. The showroom's car returns when it closes.
/// </summary>
public sealed class not_enough_coins : Component
{
    public GameObject? prev_panel;
    public main_menu_1? menu;

    public void set_prev_panel(GameObject? obj) => prev_panel = obj;

    public void close()
    {
        gameObject.SetActive(false);
        Panels.Show(prev_panel);
        EngineObject.FindObjectOfType<weapon_selection>()?.on_character();
        MenuSounds.Back();
    }

    public void get_coins()
    {
        gameObject.SetActive(false);
        menu?.nec_open();
    }
}

/// <summary>
/// Marks the current language on the language panel: each time the panel shows, the button of the
/// saved "language_selected" gets the accent face and the others the secondary one.
/// </summary>
public sealed class current_language_mark : Component
{
    /// <summary>The faces of the language buttons, by language number.</summary>
    public Image?[] buttons = Array.Empty<Image?>();

    protected override void OnEnable()
    {
        int current = PlayerPrefs.GetInt(SavedKeys.Language, 0);
        for (int id = 0; id < buttons.Length; id++)
            if (buttons[id] is { } face) face.color = id == current ? UiStyle.Primary : UiStyle.Secondary;
    }
}
