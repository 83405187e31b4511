using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The race end arbiter on the object tagged "ingamegui": whichever asks first ends the race, exactly
/// once; the result voice plays at once and the in-game interface hears "game_is_ended" 0.1 s of game
/// time later. Also the owner of the class-wide race numbers that outlive a scene.
/// </summary>
public sealed class GameManager : Component
{
    // ---- class-wide state, kept for the life of the game world ----

    /// <summary>The level to play: 1-30 first mode, 31-60 ramp mode, 61-90 pro mode.</summary>
    public static int level_no { get => Shared.level_no; set => Shared.level_no = value; }

    /// <summary>Race scenes started since the application started.</summary>
    public static int level_start_count { get => Shared.level_start_count; set => Shared.level_start_count = value; }

    /// <summary>The car whose upgrades the upgrade screen shows.</summary>
    public static int weapon_upgrade_no { get => Shared.weapon_upgrade_no; set => Shared.weapon_upgrade_no = value; }

    /// <summary>The control scheme the race uses (0 buttons, 1 tilt, 2 wheel, 3 joystick).</summary>
    public static int car_control_type { get => Shared.car_control_type; set => Shared.car_control_type = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public int level_no;
        public int level_start_count;
        public int weapon_upgrade_no;
        public int car_control_type;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    // ---- per race ----

    /// <summary>The result to report: true means won.</summary>
    public bool is_game_status;

    /// <summary>The race end has been asked for.</summary>
    public bool game_end_called;

    public void call_game_end()
    {
        if (game_end_called) return;
        game_end_called = true;
        Invoke(nameof(send_msg_for_game_end), 0.1f);
        var sound = GameObject.FindWithTag("interactive_sound");
        if (sound is not null)
            sound.SendMessage(is_game_status ? "play_mission_accomplished" : "play_generic_mission_fail");
    }

    public void player_won()
    {
        is_game_status = true;
        call_game_end();
    }

    public void player_dead()
    {
        is_game_status = false;
        call_game_end();
    }

    public void game_lost_called()
    {
        is_game_status = false;
        call_game_end();
    }

    public bool is_game_ended() => game_end_called;

    // Boxed on purpose: a bare bool would pick the SendMessage overload that takes requireReceiver.
    public void send_msg_for_game_end() => gameObject.SendMessage("game_is_ended", is_game_status);
}
