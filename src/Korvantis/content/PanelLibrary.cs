using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// What every panel file may use: the named styles of assets/ui/styles.json (looks built from the
/// palette in <see cref="Engine.UI.UiStyle"/>) and the shared templates of assets/ui/templates.json.
/// </summary>
public sealed class PanelLibrary
{
    public const string StylesFile = "styles.json";
    public const string TemplatesFile = "templates.json";

    [ProcessWide] private static PanelLibrary? _shipped; // the shipped files, read once and never changed

    public PanelLibrary(IReadOnlyDictionary<string, PanelLook> styles, IReadOnlyDictionary<string, PanelTemplate> templates)
    {
        Styles = styles;
        Templates = templates;
    }

    public static readonly PanelLibrary Empty = new(new Dictionary<string, PanelLook>(), new Dictionary<string, PanelTemplate>());

    public IReadOnlyDictionary<string, PanelLook> Styles { get; }
    public IReadOnlyDictionary<string, PanelTemplate> Templates { get; }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "ui");

    /// <summary>
    /// The shipped styles and templates, read once. A rejected file is logged and contributes nothing,
    /// so the panels that use it are rejected in turn while the others still load.
    /// </summary>
    public static PanelLibrary Shipped
    {
        get
        {
            if (_shipped is not null) return _shipped;
            IReadOnlyDictionary<string, PanelLook> styles = Empty.Styles;
            IReadOnlyDictionary<string, PanelTemplate> templates = Empty.Templates;
            try { styles = ParseStyles(File.ReadAllText(Path.Combine(Folder, StylesFile)), StylesFile); }
            catch (Exception e) when (e is PanelFileException or IOException or UnauthorizedAccessException)
            {
                Log.Error("panel file rejected: " + (e is PanelFileException ? e.Message : StylesFile + ": (file): cannot be read: " + e.Message));
            }
            try { templates = ParseTemplates(File.ReadAllText(Path.Combine(Folder, TemplatesFile)), TemplatesFile); }
            catch (Exception e) when (e is PanelFileException or IOException or UnauthorizedAccessException)
            {
                Log.Error("panel file rejected: " + (e is PanelFileException ? e.Message : TemplatesFile + ": (file): cannot be read: " + e.Message));
            }
            return _shipped = new PanelLibrary(styles, templates);
        }
    }

    /// <summary>
    /// Reads a style table: <c>{ "styles": { "NAME": { look fields, "base": "EARLIER NAME" } } }</c>.
    /// A style may build on one defined above it.
    /// </summary>
    public static Dictionary<string, PanelLook> ParseStyles(string json, string file)
    {
        var root = PanelJson.Root(json, file);
        foreach (var (k, _) in root)
            if (k != "styles") throw new PanelFileException(file, "(file)", "unknown field \"" + k + "\" (styles)");
        var result = new Dictionary<string, PanelLook>(StringComparer.Ordinal);
        foreach (var (name, def) in PanelJson.Object(root["styles"], file, "(file)", "styles"))
        {
            string where = "styles." + name;
            var o = PanelJson.Object(def, file, where, "style");
            var look = PanelLook.None;
            foreach (var (k, v) in o)
            {
                if (k == "base")
                {
                    string b = PanelJson.String(v, file, where, "base");
                    if (!result.TryGetValue(b, out var baseLook))
                        throw new PanelFileException(file, where, "base: \"" + b + "\" is not a style defined above this one");
                    look = baseLook.Over(look);
                }
                else if (System.Array.IndexOf(PanelJson.LookFields, k) < 0)
                    throw new PanelFileException(file, where, "unknown field \"" + k + "\" (base, " + string.Join(", ", PanelJson.LookFields) + ")");
            }
            result[name] = PanelJson.Look(o, file, where, look);
        }
        return result;
    }

    /// <summary>Reads a shared template file: <c>{ "templates": { ... } }</c>, as in a panel file.</summary>
    public static Dictionary<string, PanelTemplate> ParseTemplates(string json, string file)
    {
        var root = PanelJson.Root(json, file);
        foreach (var (k, _) in root)
            if (k != "templates") throw new PanelFileException(file, "(file)", "unknown field \"" + k + "\" (templates)");
        return PanelJson.Templates(root["templates"], file);
    }
}
