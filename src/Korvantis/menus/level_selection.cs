using System.Collections;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>The mode panel's locks: the second mode entry opens once all levels of the first mode are unlocked.</summary>
public sealed class mission_sel_locking : Component
{
    /// <summary>Levels per mode.</summary>
    public static int levels_in_mission { get => Shared.levels_in_mission; set => Shared.levels_in_mission = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public int levels_in_mission = LevelNumbering.LevelsPerMode;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    public int levels_unlocked = 1;
    public GameObject?[] mission_locked = Array.Empty<GameObject?>();
    public GameObject?[] mission_unlocked = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        levels_unlocked = PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked);
        int m = levels_unlocked / levels_in_mission;
        for (int i = 0; i <= 1; i++)
        {
            bool locked = i > m;
            Panels.Set(i < mission_unlocked.Length ? mission_unlocked[i] : null, !locked);
            Panels.Set(i < mission_locked.Length ? mission_locked[i] : null, locked);
            MenuSounds.Click();
        }
    }
}

/// <summary>The locks of one level panel, from the current mode's unlock count.</summary>
public sealed class level_selection_locking : Component
{
    public int levels_unlocked = 1;
    public GameObject?[] unlocked_levels = Array.Empty<GameObject?>();
    public GameObject?[] locked_levels = Array.Empty<GameObject?>();
    public int mission_selected;
    public int car_num;
    public GameObject? desired_scroll_rect;

    protected override void OnEnable() => Refresh();

    /// <summary>Redraws the locks (also run after the unlock-all-levels purchase).</summary>
    public void Refresh()
    {
        car_num = game_data.Instance?.ist_weapon_no ?? 1;
        levels_unlocked = UnlockCount(game_data.Instance?.mode_is ?? 1, levels_unlocked);
        mission_selected = 0;
        int u = levels_unlocked, per = mission_sel_locking.levels_in_mission;
        int shown = u / per == mission_selected ? u % per : u / per > mission_selected ? u : 0;
        for (int i = 1; i <= per; i++)
        {
            if (i < unlocked_levels.Length) Panels.Set(unlocked_levels[i], shown >= i);
            if (i < locked_levels.Length) Panels.Set(locked_levels[i], shown < i);
        }
        MenuSounds.Click();
    }

    /// <summary>The saved unlock count of a mode; any other mode keeps <paramref name="fallback"/>.</summary>
    public static int UnlockCount(int mode, int fallback) => mode switch
    {
        1 => PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked),
        2 => PlayerPrefs.GetInt(SavedKeys.RampLevelsUnlocked),
        3 => PlayerPrefs.GetInt(SavedKeys.ProLevelsUnlocked),
        _ => fallback,
    };
}

public enum scroll_type { HORIZONTAL = 0, VERTICAL = 1 }

/// <summary>
/// Scrolls a level list by itself, over a fixed number of frames, until the highest unlocked level
/// sits at the marker. A drag hands control to the player. When the list is the content of a scroll
/// area the area's position is what moves; otherwise the list's own anchored position does.
/// </summary>
public sealed class LevelSelectionScroll : Component
{
    public scroll_type Scroll_Type = scroll_type.HORIZONTAL;
    public float frames = 20f;
    public GameObject? Com1;
    public GameObject? panel;
    public Vector3 OriginalPos_PanelObj;
    public GameObject?[] Levels_Unlocked = Array.Empty<GameObject?>();
    public int UnLocked_Level;
    public bool start;
    public float distance;
    public Vector3 InitalPos, DestPos;
    public float time_Fac = 0.1f;

    private ScrollRect? _area;
    private bool _captured;

    protected override void OnEnable() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        yield return null;
        time_Fac = 1f / frames;
        _area = FindArea();
        OriginalPos_PanelObj = Position();
        _captured = true;
        var locks = GetComponentInParent<level_selection_locking>();
        Levels_Unlocked = locks?.unlocked_levels ?? Array.Empty<GameObject?>();
        UnLocked_Level = level_selection_locking.UnlockCount(game_data.Instance?.mode_is ?? 1, PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked));
        if (UnLocked_Level > mission_sel_locking.levels_in_mission) UnLocked_Level = 1;
        var target = UnLocked_Level >= 0 && UnLocked_Level < Levels_Unlocked.Length ? Levels_Unlocked[UnLocked_Level] : null;
        var marker = Com1?.GetComponent<RectTransform>();
        var entry = target?.GetComponent<RectTransform>();
        if (marker is null || entry is null) yield break;
        var m = marker.canvasRect.center;
        var e = ShownCenter(entry);
        distance = Scroll_Type == scroll_type.HORIZONTAL ? MathF.Abs(m.X - e.X) : MathF.Abs(m.Y - e.Y);
        InitalPos = Position();
        DestPos = Destination(InitalPos, distance);
        start = true;
    }

    protected override void Update()
    {
        if (!start) return;
        // the step sum drifts with float rounding; the last of the frames lands exactly on the target
        if (time_Fac <= 1f + 1e-4f)
        {
            SetPosition(Vector3.Lerp(InitalPos, DestPos, MathF.Min(time_Fac, 1f)));
            time_Fac += 1f / frames;
        }
        else start = false;
    }

    public void StartDrag() => start = false;

    protected override void OnDisable()
    {
        start = false;
        if (_captured && panel is not null) SetPosition(OriginalPos_PanelObj);
        _captured = false;
    }

    private ScrollRect? FindArea()
    {
        var content = panel?.GetComponent<RectTransform>();
        var parent = panel?.transform.parent?.gameObject.GetComponent<ScrollRect>();
        return parent is not null && parent.content == content ? parent : null;
    }

    // The list's place: the scroll area's normalized position, or the anchored position.
    private Vector3 Position()
    {
        if (_area is not null) return new Vector3(_area.normalizedPosition, 0);
        var rt = panel?.GetComponent<RectTransform>();
        return rt is null ? Vector3.Zero : new Vector3(rt.anchoredPosition, 0);
    }

    private void SetPosition(Vector3 p)
    {
        if (_area is not null) { _area.normalizedPosition = new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f)); return; }
        var rt = panel?.GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition = new Vector2(p.X, p.Y);
    }

    // Moving the content left by d (or up by d on screen, which is +y in world terms) in the units of the position.
    private Vector3 Destination(Vector3 from, float d)
    {
        bool horizontal = Scroll_Type == scroll_type.HORIZONTAL;
        if (_area is null) return horizontal ? from - new Vector3(d, 0, 0) : from - new Vector3(0, d, 0);
        float overflow = Overflow(horizontal);
        if (overflow <= 0) return from;
        return horizontal ? from + new Vector3(d / overflow, 0, 0) : from + new Vector3(0, d / overflow, 0);
    }

    private float Overflow(bool horizontal)
    {
        var view = _area!.GetComponent<RectTransform>();
        var content = _area.content;
        if (view is null || content is null) return 0;
        var v = view.canvasRect;
        var c = content.RectIn(v);
        return horizontal ? c.width - v.width : c.height - v.height;
    }

    // Where the entry is drawn now, with the scroll area's offset.
    private Vector2 ShownCenter(RectTransform entry)
    {
        var c = entry.canvasRect.center;
        if (_area is null) return c;
        var view = _area.GetComponent<RectTransform>();
        var content = _area.content;
        if (view is null || content is null) return c;
        var v = view.canvasRect;
        var r = content.RectIn(v);
        var n = _area.normalizedPosition;
        float dx = _area.horizontal ? (v.x - r.x) - MathF.Max(0, r.width - v.width) * n.X : 0;
        float dy = _area.vertical ? (v.y - r.y) - MathF.Max(0, r.height - v.height) * n.Y : 0;
        return c + new Vector2(dx, dy);
    }
}

/// <summary>A vertical list that snaps: it tracks the button nearest its centre and brings the unlocked level into view once.</summary>
public sealed class ScrollRectSnap_vertical : Component
{
    public RectTransform? panel, center, unlocked_level;
    public Button?[] bttn = Array.Empty<Button?>();
    public bool first_time, dragging;
    public float[] distance = Array.Empty<float>();
    public float[] distReposition = Array.Empty<float>();
    public int bttnDistance, minButtonNum, bttnLength;

    protected override void Start()
    {
        bttnLength = bttn.Length;
        distance = new float[bttnLength];
        distReposition = new float[bttnLength];
        if (bttnLength >= 2 && Rt(0) is { } a && Rt(1) is { } b)
            bttnDistance = (int)MathF.Abs(b.anchoredPosition.Y - a.anchoredPosition.Y);
        first_time = false;
    }

    private RectTransform? Rt(int i) => bttn[i]?.gameObject.GetComponent<RectTransform>();

    protected override void Update()
    {
        if (panel is null || center is null || bttnLength == 0) return;
        float centerY = center.canvasRect.center.Y;
        float best = float.MaxValue;
        for (int i = 0; i < bttnLength; i++)
        {
            var rt = Rt(i);
            if (rt is null) continue;
            distReposition[i] = centerY - rt.canvasRect.center.Y;
            distance[i] = MathF.Abs(distReposition[i]);
            if (distance[i] < best) { best = distance[i]; minButtonNum = i; }
        }
        if (!dragging)
        {
            // keep the list between its first and last buttons
            var first = Rt(0);
            var last = Rt(bttnLength - 1);
            if (first is not null && last is not null)
            {
                float y = panel.anchoredPosition.Y;
                float lo = -MathF.Abs(last.anchoredPosition.Y), hi = MathF.Abs(first.anchoredPosition.Y);
                if (y < Math.Min(lo, hi)) Glide(Math.Min(lo, hi));
                else if (y > Math.Max(lo, hi)) Glide(Math.Max(lo, hi));
            }
        }
        if (!first_time && unlocked_level is not null && !dragging)
        {
            float offset = centerY - unlocked_level.canvasRect.center.Y;
            if (MathF.Abs(offset) < 1f) first_time = true;
            else Glide(panel.anchoredPosition.Y + offset);
        }
    }

    private void Glide(float targetY)
    {
        if (panel is null) return;
        float f = Time.timeScale < 0.1f ? 0.2f : Math.Clamp(Time.deltaTime * 15f, 0f, 1f);
        var p = panel.anchoredPosition;
        panel.anchoredPosition = new Vector2(p.X, p.Y + (targetY - p.Y) * f);
    }

    public void StartDrag() => dragging = true;
    public void EndDrag() => dragging = false;

    public void unlocked_level_is(GameObject? obj) => unlocked_level = obj?.GetComponent<RectTransform>();
}

/// <summary>A pager that shows one level at a time, starting at the highest unlocked level.</summary>
public sealed class level_selection_controller : Component
{
    public GameObject?[] level_panel = Array.Empty<GameObject?>();
    public int level_no;
    public int count = 1;

    protected override void OnEnable()
    {
        level_no = PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked);
        foreach (var p in level_panel) Panels.Hide(p);
        if (level_no <= mission_sel_locking.levels_in_mission)
        {
            if (level_no >= 0 && level_no < level_panel.Length) Panels.Show(level_panel[level_no]);
            count = level_no;
        }
    }

    public void next_btn_pressed()
    {
        count = count + 1 > mission_sel_locking.levels_in_mission ? 1 : count + 1;
        ShowOnly(count);
    }

    public void prev_btn_pressed()
    {
        count = count - 1 < 1 ? mission_sel_locking.levels_in_mission : count - 1;
        ShowOnly(count);
    }

    private void ShowOnly(int n)
    {
        for (int i = 0; i < level_panel.Length; i++) Panels.Set(level_panel[i], i == n);
        MenuSounds.Click();
    }
}

/// <summary>A level button's label: shows the translation of "LEVEL " followed by its number.</summary>
public sealed class levelText : Component
{
    public string temp = "";
    public bool save_orignal_word;

    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        if (label is null) return;
        if (!save_orignal_word)
        {
            temp = "LEVEL " + label.text;
            save_orignal_word = true;
        }
        if (Language_Changer_Manager.Instance is { } m) label.text = m.GetText(temp);
    }
}
