/*
 * Covers how KeyBindings combines the default keys, the values saved in PlayerPrefs and the
 * changes a player makes. An action has two slots, 0 and 1, saved together as one string of two
 * key names with a comma between, where an empty name means no key. The tests write or read that
 * string directly and compare it with what Get, Set and Held report. KeyBindings and PlayerPrefs
 * are static, so each test first builds a Track, which sets up a new world.
 */
using Korvantis.Engine;
using Korvantis.Platform.Controls;
using Korvantis.Platform.Tests.Vehicles;

namespace Korvantis.Platform.Tests.Controls;

public class KeyBindingsTests
{
    [Fact]
    public void A_new_player_drives_on_the_keys_the_game_always_had()
    {
        using var t = new Track();
        var expected = new (DrivingAction, KeyCode, KeyCode)[]
        {
            (DrivingAction.SteerLeft, KeyCode.LeftArrow, KeyCode.A), (DrivingAction.SteerRight, KeyCode.RightArrow, KeyCode.D),
            (DrivingAction.Accelerate, KeyCode.UpArrow, KeyCode.W), (DrivingAction.Brake, KeyCode.DownArrow, KeyCode.S),
            (DrivingAction.Handbrake, KeyCode.Space, KeyCode.None), (DrivingAction.Nitro, KeyCode.LeftShift, KeyCode.RightShift),
            (DrivingAction.SlowMotion, KeyCode.T, KeyCode.None),
        };
        foreach (var (action, first, second) in expected)
            Assert.Equal((first, second), (KeyBindings.Get(action, 0), KeyBindings.Get(action, 1)));
        Assert.False(PlayerPrefs.HasKey(SavedKeys.KeysAccelerate)); // nothing is written until the player changes a key
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Tab")]
    [InlineData("Return")]
    [InlineData("F11")]
    [InlineData("None")]
    public void The_menus_and_windows_keys_cannot_be_bound(string name)
    {
        using var t = new Track();
        Assert.False(KeyBindings.Set(DrivingAction.Brake, 0, Enum.Parse<KeyCode>(name)));
        // A refused Set has to leave both the binding in use and the saved value as they were, so
        // the test checks the two separately.
        Assert.Equal(KeyCode.DownArrow, KeyBindings.Get(DrivingAction.Brake, 0));
        Assert.False(PlayerPrefs.HasKey(SavedKeys.KeysBrake));
    }

    public static TheoryData<string, KeyCode, KeyCode> SavedValues() => new()
    {
        { "G,", KeyCode.G, KeyCode.None },        // read as saved
        { ",H", KeyCode.None, KeyCode.H },
        { "G", KeyCode.UpArrow, KeyCode.W },      // not two names: defaults, with a line
        { "Banana,W", KeyCode.UpArrow, KeyCode.W },
        { "Escape,W", KeyCode.UpArrow, KeyCode.W },
        { "5,W", KeyCode.UpArrow, KeyCode.W },    // a number is not a key name
    };

    [Theory]
    [MemberData(nameof(SavedValues))]
    public void Saved_keys_are_read_or_refused_whole_with_one_line(string saved, KeyCode first, KeyCode second)
    {
        using var t = new Track();
        PlayerPrefs.SetString(SavedKeys.KeysAccelerate, saved);
        Assert.Equal((first, second), (KeyBindings.Get(DrivingAction.Accelerate, 0), KeyBindings.Get(DrivingAction.Accelerate, 1)));
        // Works because UpArrow, the default first key, appears only in the rows that expect a
        // refusal. A new row that legitimately saves UpArrow as its first key would need another
        // way to tell.
        bool refused = first == KeyCode.UpArrow;
        Assert.Equal(refused ? 1 : 0, t.World.LogHistory.Lines.Count(l => l.Message.StartsWith("key bindings: \"desktop_keys_accelerate\"", StringComparison.Ordinal)));
        Assert.Equal(saved, PlayerPrefs.GetString(SavedKeys.KeysAccelerate)); // a refused value is left as it was saved
    }

    [Fact]
    public void A_key_drives_one_action_only()
    {
        using var t = new Track();
        // bound where another action had it: taken from there, both saved
        Assert.True(KeyBindings.Set(DrivingAction.Nitro, 1, KeyCode.A));
        Assert.Equal(KeyCode.None, KeyBindings.Get(DrivingAction.SteerLeft, 1));
        // A was the second key of SteerLeft, so that slot is emptied and saved as nothing after
        // the comma. Nitro keeps LeftShift in slot 0, and A replaces RightShift in slot 1.
        Assert.Equal("LeftArrow,", PlayerPrefs.GetString(SavedKeys.KeysSteerLeft));
        Assert.Equal("LeftShift,A", PlayerPrefs.GetString(SavedKeys.KeysNitro));
        t.World.Input.SetKey(KeyCode.A, true);
        Assert.True(KeyBindings.Held(t.World.Input, DrivingAction.Nitro));
        Assert.False(KeyBindings.Held(t.World.Input, DrivingAction.SteerLeft));
    }

    [Fact]
    public void An_edited_file_with_one_key_for_two_actions_gives_it_to_the_first()
    {
        using var t = new Track();
        PlayerPrefs.SetString(SavedKeys.KeysBrake, "Space,S");
        // Space is the default Handbrake key, but the saved Brake value claims it too. Brake wins
        // and Handbrake is left without a first key, so one press can't work both.
        Assert.Equal(KeyCode.None, KeyBindings.Get(DrivingAction.Handbrake, 0));
        Assert.Equal(KeyCode.Space, KeyBindings.Get(DrivingAction.Brake, 0));
    }
}
