using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;
using Korvantis.Platform.AI;
using Korvantis.Platform.Cameras;

namespace Korvantis;

/// <summary>
/// Looks at a level instead of racing it (`--level N --preview`): the race interface is hidden and the
/// main camera shows the whole course from above (key 1), flies along the AI course (key 2, Space
/// pauses), or is a free camera (key 3: W/S forward and back, A/D sideways, Q/E down and up, arrow
/// keys turn, Shift is four times faster). It starts on the overview, which is what the contact sheet shows.
/// </summary>
public sealed class LevelPreview : Component
{
    public enum View { Overview, FlyThrough, Free }

    public View view = View.Overview;
    /// <summary>Fly-through speed along the course, m/s.</summary>
    public float flySpeed = 45f;
    public float freeSpeed = 30f;

    private Transform[] _path = Array.Empty<Transform>();
    private float _along, _yaw, _pitch = 20f;
    private bool _paused;
    private Vector3 _free;
    private Vector3 _overview;
    private Quaternion _overviewLook;
    private Minimap_Cam_Script? _minimap;

    protected override void Start()
    {
        foreach (var canvas in FindObjectsOfType<Canvas>()) canvas.gameObject.SetActive(false);
        if (Camera.main?.GetComponent<ChaseCamera>() is { } chase) chase.enabled = false;
        _minimap = FindObjectOfType<Minimap_Cam_Script>();
        var path = FindObjectOfType<WaypointPath>();
        if (path is not null) _path = path.points;
        Frame();
    }

    /// <summary>The overview: from above and behind the start, far enough back to take in the course's box.</summary>
    private void Frame()
    {
        if (_path.Length == 0) return;
        Vector3 min = _path[0].position, max = min;
        foreach (var p in _path) { min = Vector3.Min(min, p.position); max = Vector3.Max(max, p.position); }
        var centre = (min + max) * 0.5f;
        float size = MathF.Max(max.X - min.X, max.Z - min.Z);
        _overview = centre + new Vector3(0, size * 0.5f + 30f, -size * 0.4f - 30f);
        _overviewLook = MathUtil.LookRotation(Vector3.Normalize(centre - _overview), Vector3.UnitY);
        _free = _path[0].position + new Vector3(0, 8, -20);
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        // the whole course in view: no fog, and the far plane past its far end
        RenderSettings.fog = false;
        if (_minimap is not null) _minimap.doWeHaveFogInScene = false; // it puts the fog back after its own picture
        cam.farClipPlane = 6000f;
        if (Input.GetKeyDown(KeyCode.Alpha1)) view = View.Overview;
        if (Input.GetKeyDown(KeyCode.Alpha2)) view = View.FlyThrough;
        if (Input.GetKeyDown(KeyCode.Alpha3))
        {
            view = View.Free;
            _free = cam.transform.position;
            var e = MathUtil.ToEuler(cam.transform.rotation);
            _yaw = e.Y;
            _pitch = e.X;
        }
        if (Input.GetKeyDown(KeyCode.Space)) _paused = !_paused;
        float dt = Time.unscaledDeltaTime;
        switch (view)
        {
            case View.Overview:
                cam.transform.position = _overview;
                cam.transform.rotation = _overviewLook;
                break;
            case View.FlyThrough:
                FlyThrough(cam.transform, dt);
                break;
            case View.Free:
                FreeCamera(cam.transform, dt);
                break;
        }
    }

    private void FlyThrough(Transform cam, float dt)
    {
        if (_path.Length < 2) return;
        if (!_paused) _along += flySpeed * dt;
        // walk the waypoints to the point _along metres down the course (wrapping at the end)
        float left = _along;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < _path.Length; i++)
            {
                var a = _path[i - 1].position;
                var b = _path[i].position;
                float d = Vector3.Distance(a, b);
                if (left <= d)
                {
                    var at = Vector3.Lerp(a, b, d > 0 ? left / d : 0);
                    var ahead = b + (b - a) * 0.5f;
                    cam.position = at + new Vector3(0, 14, 0) - Vector3.Normalize(b - a) * 18f;
                    cam.rotation = MathUtil.LookRotation(Vector3.Normalize(ahead - cam.position), Vector3.UnitY);
                    return;
                }
                left -= d;
            }
        _along = 0;
    }

    private void FreeCamera(Transform cam, float dt)
    {
        float speed = freeSpeed * (Input.GetKey(KeyCode.LeftShift) ? 4f : 1f) * dt;
        if (Input.GetKey(KeyCode.LeftArrow)) _yaw -= 70f * dt;
        if (Input.GetKey(KeyCode.RightArrow)) _yaw += 70f * dt;
        if (Input.GetKey(KeyCode.UpArrow)) _pitch = MathF.Max(-80f, _pitch - 50f * dt);
        if (Input.GetKey(KeyCode.DownArrow)) _pitch = MathF.Min(80f, _pitch + 50f * dt);
        var rot = MathUtil.FromEuler(_pitch, _yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        if (Input.GetKey(KeyCode.W)) _free += fwd * speed;
        if (Input.GetKey(KeyCode.S)) _free -= fwd * speed;
        if (Input.GetKey(KeyCode.D)) _free += right * speed;
        if (Input.GetKey(KeyCode.A)) _free -= right * speed;
        if (Input.GetKey(KeyCode.E)) _free.Y += speed;
        if (Input.GetKey(KeyCode.Q)) _free.Y -= speed;
        cam.position = _free;
        cam.rotation = rot;
    }
}
