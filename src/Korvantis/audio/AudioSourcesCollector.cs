using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Knows every vehicle sound object, re-applies the sound setting to them, and switches the vehicles'
/// "All_Audio_Sources" groups off while the game is paused.
/// </summary>
public sealed class AudioSourcesCollector : Component
{
    public List<GameObject> objects = new();
    public GameObject[] all = [];

    public void Add_Object(GameObject obj) => objects.Add(obj);

    public void Update_AudioPause()
    {
        foreach (var o in objects)
        {
            if (!IsAlive(o)) continue;
            o.GetComponent<audiopausecsharp>()?.update_value();
        }
    }

    public void mute_em_all()
    {
        all = GameObject.FindGameObjectsWithTag("All_Audio_Sources");
        foreach (var group in all) group.SetActive(false);
    }

    public void UnMute_em_all()
    {
        foreach (var group in all)
            if (IsAlive(group)) group.SetActive(true);
    }
}
