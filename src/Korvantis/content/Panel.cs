using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The objects built from one panel file, found by node path ("dialog/Card/accept_btn"), so scene code
/// can wire the fields of its components. A rejected file gives an empty panel: every lookup answers
/// null and the scene goes on without it.
/// </summary>
public sealed class Panel
{
    private readonly Dictionary<string, GameObject> _byPath;

    internal Panel(string file, Dictionary<string, GameObject> byPath, IReadOnlyList<GameObject> roots, bool loaded)
    {
        File = file;
        _byPath = byPath;
        Roots = roots;
        Loaded = loaded;
    }

    internal static Panel Rejected(string file) => new(file, new Dictionary<string, GameObject>(), [], false);

    public string File { get; }

    /// <summary>False when the file was rejected and nothing was built.</summary>
    public bool Loaded { get; }

    /// <summary>The objects of the file's top-level nodes.</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>
    /// The object of a node, or null when the file was rejected. A path the accepted file does not have
    /// is a fault in the scene code and throws, naming file and path.
    /// </summary>
    public GameObject? Find(string path)
    {
        if (!Loaded) return null;
        if (_byPath.TryGetValue(path, out var go)) return go;
        // Parts a kind builds itself (a button's "Text", a bar's "Fill") sit below a node of the file.
        int cut = path.LastIndexOf('/');
        if (cut > 0 && Find(path[..cut]) is { } parent)
        {
            string name = path[(cut + 1)..];
            foreach (var child in parent.transform.children)
                if (child.gameObject.name == name) return child.gameObject;
        }
        throw new KeyNotFoundException(File + " has no node \"" + path + "\"");
    }

    /// <summary>A component of a node's object (see <see cref="Find"/>); a node without one throws.</summary>
    public T? Get<T>(string path) where T : Component
    {
        var go = Find(path);
        if (go is null) return null;
        return go.GetComponent<T>() ?? throw new InvalidOperationException(File + ": node \"" + path + "\" has no " + typeof(T).Name);
    }
}
