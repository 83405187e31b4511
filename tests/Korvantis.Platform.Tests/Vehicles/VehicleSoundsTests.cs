/*
 * Checks that cars made by CarBuilder get their sound objects by the rules in SoundObjectRules,
 * and that the engine pitch follows the speed. CollectorProbe and SettingMarker stand in for the
 * game's own components and record that each sound object was registered and given its setting
 * control. The collector and the static hook must be in place before the cars are created.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Platform.Audio;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Tests.Vehicles;

internal sealed class CollectorProbe : Component
{
    public readonly List<GameObject> added = new();
    /// <summary>
    /// Reached by its name, as platform code can't refer to this test type, so the name must stay
    /// as it is.
    /// </summary>
    public void Add_Object(GameObject go) => added.Add(go);
}

internal sealed class SettingMarker : Component { }

public class VehicleSoundsTests
{
    [Fact]
    public void Each_car_gets_engine_skid_and_crash_objects_by_the_sound_object_rule()
    {
        using var t = new Track();
        t.Road();
        var collector = new GameObject("Objects_Collector") { tag = "Objects_Collector" }.AddComponent<CollectorProbe>();
        SoundObjectRules.AddSoundSettingControl = static go => go.AddComponent<SettingMarker>();
        try
        {
            var a = CarBuilder.Create("a", new Vector3(0, 1, 0), Quaternion.Identity, Color.white);
            var b = CarBuilder.Create("b", new Vector3(6, 1, 0), Quaternion.Identity, Color.white);
            a.SetEngine(true);
            t.Host.RunFrames(2);

            // Two cars with three sounds each. Car b never has its engine started, so the objects
            // don't depend on a running engine.
            Assert.Equal(6, collector.added.Count);
            foreach (var car in new[] { a, b })
            {
                var group = car.transform.Find(SoundObjectRules.GroupName);
                Assert.NotNull(group);
                Assert.Equal(SoundObjectRules.GroupTag, group!.gameObject.tag);
                Assert.Equal(3, group.childCount);
                for (int i = 0; i < 3; i++)
                {
                    var s = group.GetChild(i).gameObject;
                    Assert.NotNull(s.GetComponent<AudioSource>());
                    Assert.NotNull(s.GetComponent<SettingMarker>());
                    Assert.Contains(s, collector.added);
                }
            }

            // the engine note rises with speed
            var sounds = a.GetComponent<VehicleSounds>()!;
            // Taken after two frames with the engine on and no gas, as the base for the comparison
            // after four seconds of full throttle.
            float idle = sounds.engine!.pitch;
            a.gasInput = 1f;
            t.Host.RunFor(4f);
            Assert.True(sounds.engine.pitch > idle + 0.2f, $"{sounds.engine.pitch} vs {idle}");
        }
        finally { SoundObjectRules.AddSoundSettingControl = null; }
    }
}
