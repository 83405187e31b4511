using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.AI;

namespace Korvantis;

/// <summary>
/// One run against the clock, on the level starter's object: the race clock from the start signal
/// (the countdown's GO or an instant restart) in physics steps, the checkpoint and finish times of
/// the player's car and of the AI cars, the recording of the run and the ghost of the best one.
/// A won run is kept through <see cref="BestRuns"/>.
/// </summary>
public sealed class RaceRun : Component
{
    public game_starter? starter;
    public InGameGUI? gui;
    public GhostRecorder? recorder;
    public GhostCar? ghost;
    /// <summary>Shows each checkpoint's time against the best run and the AI car (set by the scene).</summary>
    public SplitBoard? board;
    /// <summary>The medal card of the win screen (set by the scene).</summary>
    public RaceMedalCard? medal_card;

    public int level;
    public MedalTimes medals;

    /// <summary>The checkpoints in driving order.</summary>
    public CourseGate[] checkpoints = Array.Empty<CourseGate>();
    /// <summary>How far along the AI course each checkpoint lies (waypoints and the way to the next).</summary>
    public float[] checkpoint_progress = Array.Empty<float>();
    /// <summary>Race seconds at which the player's car passed each checkpoint this run; -1 not yet.</summary>
    public float[] splits = Array.Empty<float>();
    /// <summary>Race seconds at which the first AI car passed each checkpoint this run; -1 not yet.</summary>
    public float[] ai_splits = Array.Empty<float>();

    public bool running { get; private set; }
    public bool finished { get; private set; }
    public float finish_seconds { get; private set; }
    /// <summary>How many runs have begun in this scene (the start signal and each restart).</summary>
    public int runs_begun { get; private set; }
    /// <summary>The level's best run as saved, driven by the ghost; null when there is none or the ghost is off.</summary>
    public GhostRecording? best { get; private set; }
    /// <summary>The ghost of the best run is out on the course.</summary>
    public bool ghost_driving => ghost is not null && ghost.gameObject.activeSelf;
    /// <summary>The last won run became the level's best.</summary>
    public bool last_run_best { get; private set; }
    /// <summary>The medal the last won run earned.</summary>
    public int last_run_medal { get; private set; }

    private PhysicsWorld? _physics;
    private long _startStep;
    private float _stoppedAt;
    private bool _wasRacing, _kept;
    private string? _bestText;
    private GameObject? _followedCar;
    private WaypointPath? _path;

    /// <summary>Race seconds since the start signal (held at the finish).</summary>
    public float seconds => running && _physics is not null ? (_physics.StepCount - _startStep) * GhostRecording.StepSeconds : _stoppedAt;

    /// <summary>
    /// The race clock as the window shows the cars: a body is drawn between its last two steps, so
    /// its drawn pose is the one of (steps − 1 + the step's fraction) × the step.
    /// </summary>
    public float ShownSeconds => running && _physics is not null
        ? MathF.Max(0f, seconds - (1f - _physics.InterpolationAlpha) * GhostRecording.StepSeconds)
        : _stoppedAt;

    protected override void Start()
    {
        _physics = PhysicsWorld.For(world);
        starter ??= GetComponent<game_starter>() ?? game_starter.InScene;
        gui ??= GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        if (GetComponent<RaceRestart>() is { } restart) restart.Restarted += Begin;
        if (starter is null) return;
        level = starter.level_played;
        var layout = starter.Level_Script;
        if (layout is not null) medals = new MedalTimes(layout.medal_gold, layout.medal_silver, layout.medal_bronze);

        PlaceGates(layout);
        recorder = gameObject.AddComponent<GhostRecorder>();
        recorder.recording = new GhostRecording(GhostRecorder.CapacityFor(layout?.autopilot_time_limit ?? 0f));
        int car = Math.Clamp(starter.playerCarNum, 1, RaceCars.PlayerDesigns.Length);
        ghost = GhostCar.Create(RaceCars.PlayerDesigns[car - 1].Paint);
        ghost.run = this;
        LoadBest(); // the ghost waits on the start line through the countdown
    }

    // every checkpoint and finish zone reports the cars that come through; checkpoints are numbered
    // in the order the course reaches them
    private void PlaceGates(Vehicle_LevelScript? layout)
    {
        var cps = starter!.checkpoints;
        var path = layout?.GetComponentInChildren<WaypointPath>();
        var order = new List<(float Progress, GameObject Zone)>();
        foreach (var cp in cps)
            if (IsAlive(cp)) order.Add((Progress(path, cp.transform.position), cp));
        order.Sort((a, b) => a.Progress.CompareTo(b.Progress));
        checkpoints = new CourseGate[order.Count];
        checkpoint_progress = new float[order.Count];
        _path = path;
        for (int i = 0; i < order.Count; i++)
        {
            checkpoint_progress[i] = order[i].Progress;
            var gate = order[i].Zone.AddComponent<CourseGate>();
            gate.index = i;
            gate.run = this;
            checkpoints[i] = gate;
        }
        splits = new float[order.Count];
        ai_splits = new float[order.Count];
        Array.Fill(splits, -1f);
        Array.Fill(ai_splits, -1f);
        foreach (var win in GameObject.FindGameObjectsWithTag("win"))
        {
            var gate = win.AddComponent<CourseGate>();
            gate.run = this;
        }
    }

    // how far along the AI course a point lies: its nearest waypoint, plus the way on to the next
    private static float Progress(WaypointPath? path, Vector3 p)
    {
        if (path is null || path.points.Length == 0) return p.Z;
        int best = 0;
        float bd = float.MaxValue;
        for (int i = 0; i < path.points.Length; i++)
        {
            float d = Vector3.DistanceSquared(path.points[i].position, p);
            if (d < bd) { bd = d; best = i; }
        }
        if (best + 1 < path.points.Length)
        {
            var a = path.points[best].position;
            var seg = path.points[best + 1].position - a;
            float len2 = seg.LengthSquared();
            if (len2 > 1e-4f) return best + Math.Clamp(Vector3.Dot(p - a, seg) / len2, -0.5f, 1f);
        }
        return best;
    }

    protected override void Update()
    {
        if (starter is null) return;
        bool racing = game_starter.is_Race_Begin;
        if (racing && !_wasRacing && !running && !finished) Begin(); // the countdown's GO
        _wasRacing = racing;
        // a revived car is a new car: record it from where it appears
        if (recorder is not null && starter.Player_Car is { } car && car != _followedCar && car.isAlive)
        {
            _followedCar = car;
            recorder.body = car.GetComponent<Rigidbody>();
        }
        if (finished && !_kept && gui is { is_game_ended: true })
        {
            _kept = true;
            if (gui.game_status) Keep();
        }
    }

    /// <summary>The start signal: the clock from zero, a fresh recording, the ghost of the best run from its start.</summary>
    public void Begin()
    {
        if (starter is null || _physics is null) return;
        _startStep = _physics.StepCount;
        _stoppedAt = 0f;
        running = true;
        finished = false;
        _kept = false;
        last_run_best = false;
        last_run_medal = BestRuns.None;
        Array.Fill(splits, -1f);
        Array.Fill(ai_splits, -1f);
        runs_begun++;
        _followedCar = starter.Player_Car;
        recorder?.Begin(_followedCar is { } car && car.isAlive ? car.GetComponent<Rigidbody>() : null);
        LoadBest();
        board?.Clear();
    }

    // the saved best run, read again only when it changed (a run kept since)
    private void LoadBest()
    {
        if (!BestRuns.GhostShown)
        {
            best = null;
            _bestText = null;
        }
        else
        {
            string text = PlayerPrefs.GetString(SavedKeys.BestRun(level));
            if (!ReferenceEquals(text, _bestText) && text != _bestText)
            {
                _bestText = text;
                best = BestRuns.LoadGhost(level);
            }
        }
        ghost?.Follow(best);
    }

    /// <summary>A car came through a checkpoint (index 0 and up) or the finish (-1).</summary>
    public void GatePassed(CourseGate gate, CarStatus car)
    {
        if (!running) return;
        int i = gate.index;
        if (car.Is_AiCar)
        {
            if (i >= 0 && ai_splits[i] < 0f) ai_splits[i] = seconds;
            return;
        }
        if (starter is null || car.gameObject != starter.Player_Car) return;
        if (i < 0)
        {
            finish_seconds = seconds;
            _stoppedAt = finish_seconds;
            running = false;
            finished = true;
            recorder?.Stop();
            return;
        }
        if (splits[i] >= 0f) return;
        splits[i] = seconds;
        float bestSplit = best is { } b && i < b.Splits.Length ? b.Splits[i] : -1f;
        float aiSplit = ai_splits[i] >= 0f ? ai_splits[i] : AiStanding(checkpoint_progress[i]);
        board?.Show(i, splits[i], bestSplit, aiSplit);
    }

    // with no AI car through the checkpoint yet: whether one still racing is further along the course
    // (switched on beyond it by a handover), behind it, or none is left in the race
    private float AiStanding(float checkpoint)
    {
        if (starter is null) return SplitBoard.NoAi;
        bool racing = false;
        if (starter.AI_car is { } ai && ai.isAlive)
        {
            racing = true;
            if (Progress(_path, ai.transform.position) > checkpoint) return SplitBoard.AiAhead;
        }
        if (starter.Level_Script is { } layout)
            foreach (var car in layout.Level_Ai_Cars)
                if (car.isAlive && car.GetComponent<CarStatus>() is { enabled: true })
                {
                    racing = true;
                    if (Progress(_path, car.transform.position) > checkpoint) return SplitBoard.AiAhead;
                }
        return racing ? SplitBoard.AiBehind : SplitBoard.NoAi;
    }

    private void Keep()
    {
        // a run too long to record still counts for its time and medal; it only leaves no ghost
        var run = recorder is { overflowed: false } ? recorder.recording : null;
        if (run is not null)
        {
            run.Level = level;
            run.Car = starter?.playerCarNum ?? 1;
            run.FinishSeconds = finish_seconds;
            run.Splits = (float[])splits.Clone();
        }
        string saved = PlayerPrefs.GetString(SavedKeys.BestRun(level));
        bool readable = saved.Length > 0 && GhostCodec.TryDecode(saved, out _) is { Level: var l } && l == level;
        last_run_medal = BestRuns.MedalFor(finish_seconds, medals);
        last_run_best = BestRuns.Keep(level, finish_seconds, run, medals, readable);
        medal_card?.Show(last_run_medal, finish_seconds, last_run_best, BestRuns.BestTime(level), medals);
    }
}
