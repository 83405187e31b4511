using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The longest flight off each jump of a level, kept in the saved values across revives, restarts
/// and sessions. A jump is the course piece the car last drove on before it took off; a flight is
/// the time the air-time display is open, counted from 0.3 s. Beating a jump's record shows
/// "NEW RECORD" on landing.
/// </summary>
public sealed class AirRecords : Component
{
    /// <summary>Shortest flight that counts (joints between pieces give tiny hops).</summary>
    public const float MinFlightSeconds = LevelTrial.JumpSeconds;
    public const float PopupSeconds = 2.5f;

    public game_starter? starter;
    public int level;
    public GameObject? popup;
    public Text? popup_text;

    /// <summary>The jump (course piece number) and length of the last flight that counted; -1 before any.</summary>
    public int last_jump { get; private set; } = -1;
    public float last_flight { get; private set; }
    /// <summary>How many times a record was beaten in this scene.</summary>
    public int records_beaten { get; private set; }

    private readonly Dictionary<Collider, int> _pieceOf = new();
    private readonly Dictionary<int, string> _keys = new();
    private GameObject? _car;
    private CarStatus? _status;
    private int _groundMask, _lastGroundPiece = -1, _flightPiece = -1;
    private bool _flying, _waitForLanding;
    private float _takeOff;
    private int _returns;

    protected override void Start()
    {
        starter ??= GetComponent<game_starter>() ?? game_starter.InScene;
        if (starter is null) return;
        level = starter.level_played;
        int ground = LayerMask.NameToLayer("Ground");
        _groundMask = ground >= 0 ? 1 << ground : 0;
        // the course's pieces are named "kind N", N their place in the level file
        var course = starter.level?.transform.Find("course");
        if (course is null) return;
        for (int i = 0; i < course.childCount; i++)
        {
            var piece = course.GetChild(i);
            string name = piece.gameObject.name;
            int space = name.LastIndexOf(' ');
            if (space < 0 || !int.TryParse(name.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) continue;
            if (piece.gameObject.GetComponent<BoxCollider>() is { } box) _pieceOf[box] = n;
        }
    }

    protected override void Update()
    {
        if (starter is null) return;
        var car = starter.Player_Car;
        if (car != _car)
        {
            // a new car (a revive or a restart): a flight of the old one never landed
            _car = car;
            _status = car is not null && car.isAlive ? car.GetComponent<CarStatus>() : null;
            _flying = false;
            _lastGroundPiece = -1;
        }
        if (_status is null || !_status.isAlive || !game_starter.is_Race_Begin) return;
        bool flying = _status._once;
        if (starter.checkpoint_returns != _returns)
        {
            // put back at a checkpoint in mid-air: that flight and the drop onto the road are no jump
            _returns = starter.checkpoint_returns;
            _flying = false;
            _waitForLanding = flying;
            _lastGroundPiece = -1;
        }
        if (_waitForLanding)
        {
            if (flying) return;
            _waitForLanding = false;
        }
        if (!flying && Physics.Raycast(_car!.transform.position, -System.Numerics.Vector3.UnitY, out var hit, 3f, _groundMask)
            && hit.collider is { } under && _pieceOf.TryGetValue(under, out int piece))
            _lastGroundPiece = piece;
        if (flying && !_flying)
        {
            _takeOff = Time.time;
            _flightPiece = _lastGroundPiece;
        }
        else if (!flying && _flying) Landed(Time.time - _takeOff);
        _flying = flying;
    }

    /// <summary>The saved record of a jump in seconds; 0 when it was never flown.</summary>
    public float RecordOf(int jump)
    {
        float r = PlayerPrefs.GetFloat(Key(jump));
        return float.IsFinite(r) && r > 0f ? r : 0f;
    }

    private string Key(int jump)
    {
        if (!_keys.TryGetValue(jump, out var key)) _keys[jump] = key = SavedKeys.AirRecord(level, jump);
        return key;
    }

    private void Landed(float seconds)
    {
        if (_flightPiece < 0 || seconds < MinFlightSeconds) return;
        last_jump = _flightPiece;
        last_flight = seconds;
        if (seconds <= RecordOf(_flightPiece)) return;
        PlayerPrefs.SetFloat(Key(_flightPiece), seconds);
        records_beaten++;
        if (popup_text is not null) popup_text.text = seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        if (popup is null) return;
        popup.SetActive(true);
        CancelInvoke(nameof(HidePopup));
        Invoke(nameof(HidePopup), PopupSeconds);
    }

    public void HidePopup() => popup?.SetActive(false);
}
