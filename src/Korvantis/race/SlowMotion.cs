using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A slow-motion switch: <see cref="StartSlowMo"/> drops the game to 0.3 speed (or back to 1 when it
/// is already slowed); the slow spell ends by itself once <see cref="currentBulletTimer"/> has run past
/// <see cref="bulletTimeAllowed"/>, at <see cref="speed"/> per second of slowed game time.
/// </summary>
public sealed class SlowMotion : Component
{
    public const float SlowScale = 0.3f;

    public float speed = 5f;
    public float currentBulletTimer;
    public float bulletTimeAllowed = 1f;

    public static bool is_slowmo { get => Shared.is_slowmo; set => Shared.is_slowmo = value; }
    public static bool is_slowmo_in_process { get => Shared.is_slowmo_in_process; set => Shared.is_slowmo_in_process = value; }

    // class-wide values: each world has its own
    private sealed class ClassValues
    {
        public bool is_slowmo;
        public bool is_slowmo_in_process;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Start()
    {
        is_slowmo = false;
        is_slowmo_in_process = false;
        speed = 5f;
    }

    public void StartSlowMo(float N_speed)
    {
        is_slowmo = true;
        speed = N_speed;
    }

    protected override void Update()
    {
        if (is_slowmo)
        {
            if (Time.timeScale != 1f) Time.timeScale = 1f;
            else
            {
                Time.timeScale = SlowScale;
                is_slowmo_in_process = true;
            }
            is_slowmo = false;
        }
        if (Time.timeScale == SlowScale) currentBulletTimer += Time.deltaTime * speed;
        if (currentBulletTimer > bulletTimeAllowed)
        {
            currentBulletTimer = 0f;
            Time.timeScale = 1f;
            is_slowmo_in_process = false;
        }
        if (is_slowmo_in_process && Time.timeScale == 1f) is_slowmo_in_process = false;
    }
}
