using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis.Platform.Audio;

/// <summary>
/// How a vehicle's sound objects (engine, skid, crash) are made so the game can pause and mute them:
/// each is registered with the collector on the object tagged "Objects_Collector", hangs under the
/// vehicle's "All Audio Sources" child (tagged "All_Audio_Sources", made on first use), and gets an
/// audio source plus the game's sound-setting control. The game supplies that control and the
/// registration through the two hooks, since this package does not know the game's components.
/// </summary>
public static class SoundObjectRules
{
    public const string GroupName = "All Audio Sources";
    public const string GroupTag = "All_Audio_Sources";

    private sealed class Hooks { public Action<GameObject>? AddSoundSettingControl; }

    /// <summary>Adds the game's sound-setting control to a new sound object (set by the game for each world it makes).</summary>
    public static Action<GameObject>? AddSoundSettingControl
    {
        get => ClassWide<Hooks>.Current.AddSoundSettingControl;
        set => ClassWide<Hooks>.Current.AddSoundSettingControl = value;
    }

    /// <summary>Creates one sound object under <paramref name="vehicle"/> and returns its source.</summary>
    public static AudioSource CreateSoundObject(GameObject vehicle, string name, AudioClip? clip, bool loop)
    {
        var group = vehicle.transform.Find(GroupName)?.gameObject;
        if (group is null)
        {
            group = new GameObject(GroupName) { tag = GroupTag };
            group.transform.SetParent(vehicle.transform, false);
        }

        var go = new GameObject(name);
        var collector = GameObject.FindWithTag("Objects_Collector");
        collector?.SendMessage("Add_Object", go, false);
        go.transform.SetParent(group.transform, false);

        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        // looping sounds come back by themselves when their group is switched on again after a pause
        source.playOnAwake = loop;
        AddSoundSettingControl?.Invoke(go);
        return source;
    }
}
