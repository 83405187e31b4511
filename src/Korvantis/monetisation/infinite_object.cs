using Korvantis.Engine;

namespace Korvantis;

/// <summary>Keeps the first object that carries it for the whole process; later copies destroy themselves.</summary>
public sealed class infinite_object : Component
{
    public static bool objCreated { get => ClassWide<ClassValues>.Current.objCreated; set => ClassWide<ClassValues>.Current.objCreated = value; }

    private sealed class ClassValues
    {
        public bool objCreated;
    }

    protected override void Awake()
    {
        if (objCreated)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        objCreated = true;
    }
}
