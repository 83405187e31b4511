using System.Globalization;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The desktop HUD's readouts beside the race's own: the player's speed, how far along the course
/// the player and the leading AI car are (a bar with a marker for each), and the gap to that AI car
/// in metres (positive: the AI car is ahead). The course is the level's waypoint line from the
/// player's start to the finish zone (tagged "win"; the line may run on past it, where AI cars
/// park); a car counts by its nearest point on that line.
/// The texts of every value the race can show are made as the HUD is built, so no race frame allocates.
/// </summary>
public sealed class course_progress : Component
{
    public Text? speed_text, gap_text;
    public Image? progress_fill;
    public RectTransform? player_marker, rival_marker, track;
    /// <summary>Shown only while an AI car is racing.</summary>
    public GameObject? gap_panel;

    private readonly List<Vector3> _line = new();
    private readonly List<float> _along = new(); // distance from the start to each point of the line
    private int _playerSegment, _rivalSegment;
    private float _findCooldown;
    private VehicleController? _player;
    private readonly List<VehicleController> _cars = new();
    private readonly List<VehicleController> _scratch = new();
    private int _shownSpeed = int.MinValue, _shownGap = int.MinValue;
    // shared by every race: a new race shows the same values again without making their texts anew
    [ProcessWide] private static readonly string?[] SpeedTexts = new string?[1024], GapTexts = new string?[8192];
    private const string SpeedFormat = "{0} km/h", GapFormat = "{0:+0;−0;0} m";
    private const int GapOffset = 4096;

    /// <summary>Metres from the start to the finish along the course (0 until a level with waypoints is built).</summary>
    public float courseLength { get; private set; }

    /// <summary>The player's share of the course, 0 at the start to 1 at the finish.</summary>
    public float playerProgress { get; private set; }

    /// <summary>The leading AI car's share of the course (0 when none is racing).</summary>
    public float rivalProgress { get; private set; }

    /// <summary>Metres the leading AI car is ahead of the player (negative: behind).</summary>
    public float gapMetres { get; private set; }

    /// <summary>Whether an AI car is racing.</summary>
    public bool hasRival { get; private set; }

    protected override void Update()
    {
        _findCooldown -= Time.unscaledDeltaTime;
        if (_findCooldown <= 0f) Refresh();
        if (_line.Count < 2) return;

        if (_player is { isAlive: true } p)
        {
            playerProgress = Math.Min(1f, Progress(p.transform.position, ref _playerSegment, _findPlayerEverywhere) / courseLength);
            _findPlayerEverywhere = false;
            Show(speed_text, (int)MathF.Round(MathF.Abs(p.speed)), ref _shownSpeed, SpeedTexts, 0, SpeedFormat);
        }

        hasRival = false;
        float best = -1f;
        foreach (var ai in _cars)
        {
            // an AI car's own controller may be off while its driver moves it: the car counts while it is shown
            if (!ai.isAlive || !ai.gameObject.activeInHierarchy) continue;
            int seg = _rivalSegment;
            float d = Progress(ai.transform.position, ref seg);
            if (d > best) { best = d; _rivalSegment = seg; }
        }
        if (best >= 0f)
        {
            hasRival = true;
            rivalProgress = Math.Min(1f, best / courseLength);
            gapMetres = best - playerProgress * courseLength;
            Show(gap_text, (int)MathF.Round(gapMetres), ref _shownGap, GapTexts, GapOffset, GapFormat);
        }
        if (gap_panel is not null && gap_panel.activeSelf != hasRival) gap_panel.SetActive(hasRival);

        if (progress_fill is not null) progress_fill.fillAmount = playerProgress;
        Place(player_marker, playerProgress);
        Place(rival_marker, hasRival ? rivalProgress : -1f);
    }

    private void Place(RectTransform? marker, float progress)
    {
        if (marker is null) return;
        bool show = progress >= 0f;
        if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
        if (!show || track is null) return;
        marker.anchoredPosition = new Vector2(track.sizeDelta.X * Math.Clamp(progress, 0f, 1f) - marker.sizeDelta.X * 0.5f, marker.anchoredPosition.Y);
    }

    // made[value + offset] holds the text once made; values beyond the table are made each time
    // (threads may race to fill a slot: both make the same text)
    private static void Show(Text? label, int value, ref int shown, string?[] made, int offset, string format)
    {
        if (label is null || value == shown) return;
        shown = value;
        label.text = TextFor(value, made, offset, format);
    }

    private static string TextFor(int value, string?[] made, int offset, string format)
    {
        int at = value + offset;
        string? s = (uint)at < (uint)made.Length ? made[at] : null;
        if (s is null)
        {
            s = string.Format(CultureInfo.InvariantCulture, format, value);
            if ((uint)at < (uint)made.Length) made[at] = s;
        }
        return s;
    }

    /// <summary>Makes the texts of every speed and gap the tables hold, once, so the race itself only picks them.</summary>
    private static void MakeTexts()
    {
        if (GapTexts[0] is not null) return;
        for (int v = 0; v < SpeedTexts.Length; v++) TextFor(v, SpeedTexts, 0, SpeedFormat);
        for (int v = GapTexts.Length - 1 - GapOffset; v >= -GapOffset; v--) TextFor(v, GapTexts, GapOffset, GapFormat);
    }

    protected override void Awake() => MakeTexts();

    // Twice a second: the cars in the race (a revive makes a new player car, handovers bring in AI
    // cars) and, once a level is built, its course line.
    private void Refresh()
    {
        _findCooldown = 0.5f;
        if (_line.Count < 2) BuildLine();
        var was = _player;
        _player = null;
        _cars.Clear();
        _scratch.Clear();
        world.FindObjectsOfType(_scratch);
        foreach (var vc in _scratch)
        {
            if (vc.CompareTag(RaceCarsInPlay.AiTag)) _cars.Add(vc);
            else if (vc.CompareTag(RaceCarsInPlay.PlayerTag)) _player = vc;
        }
        _scratch.Clear();
        // a revived car starts at a checkpoint, maybe far from where the last one was
        _findPlayerEverywhere |= !ReferenceEquals(was, _player);
    }

    private bool _findPlayerEverywhere = true;

    private void BuildLine()
    {
        var level = Vehicle_LevelScript.Current;
        var container = EngineObject.FindObjectOfType<wayPoints_Container>();
        if (level is null || container is null || container.wayPoints.Count == 0) return;
        _line.Clear();
        _along.Clear();
        if (level.player_start_pos is { } start) Add(start.position);
        foreach (var wp in container.wayPoints)
            if (IsAlive(wp)) Add(wp.transform.position);
        if (level.Level_Win_Position is { } finish) Add(finish.position);
        _playerSegment = _rivalSegment = 0;
        if (_line.Count < 2) return;
        courseLength = _along[^1];
        if (GameObject.FindWithTag("win") is { } win)
        {
            int any = 0;
            float end = Progress(win.transform.position, ref any, everywhere: true);
            if (end > 1f) courseLength = end;
        }
    }

    private void Add(Vector3 point)
    {
        float along = _line.Count == 0 ? 0f : _along[^1] + Vector3.Distance(_line[^1], point);
        _line.Add(point);
        _along.Add(along);
    }

    /// <summary>
    /// Metres along the course of the line's point nearest <paramref name="position"/> (on the ground
    /// plane). The search starts at the segment found last time and looks a few segments either way,
    /// so a car is never matched to a far part of a course that doubles back.
    /// </summary>
    private float Progress(Vector3 position, ref int segment, bool everywhere = false)
    {
        int last = _line.Count - 2;
        segment = Math.Clamp(segment, 0, last);
        int from = everywhere ? 0 : Math.Max(0, segment - 3), to = everywhere ? last : Math.Min(last, segment + 6);
        float bestDist = float.MaxValue, bestAlong = 0f;
        int bestSeg = segment;
        var p = new Vector2(position.X, position.Z);
        for (int s = from; s <= to; s++)
        {
            var a = new Vector2(_line[s].X, _line[s].Z);
            var b = new Vector2(_line[s + 1].X, _line[s + 1].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < bestDist)
            {
                bestDist = d;
                bestSeg = s;
                bestAlong = _along[s] + (_along[s + 1] - _along[s]) * t;
            }
        }
        segment = bestSeg;
        return bestAlong;
    }
}
