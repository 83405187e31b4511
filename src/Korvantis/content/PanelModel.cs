using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>What a panel node is built as: each kind is one of the game's UI pieces.</summary>
public enum PanelKind { Panel, Screen, Card, Plate, Label, Button, Image, RawImage, Bar, Ring, Slider, Toggle, Scroll }

/// <summary>
/// A look from the style table, or a node's own overrides of it. Unset fields leave the kind's
/// default; <see cref="Over"/> lays one look on top of another.
/// </summary>
public sealed record PanelLook
{
    public static readonly PanelLook None = new();

    public Color? Color { get; init; }
    public Color? TextColor { get; init; }
    public int? FontSize { get; init; }
    public int? MaxFontSize { get; init; }
    public bool? Bold { get; init; }
    public bool? Outline { get; init; }
    public bool? Wrap { get; init; }
    public bool? BestFit { get; init; }
    public bool? Raycast { get; init; }
    public TextAnchor? Align { get; init; }
    public float? Radius { get; init; }

    /// <summary>This look with every field that <paramref name="top"/> sets taken from it.</summary>
    public PanelLook Over(PanelLook top) => new()
    {
        Color = top.Color ?? Color,
        TextColor = top.TextColor ?? TextColor,
        FontSize = top.FontSize ?? FontSize,
        MaxFontSize = top.MaxFontSize ?? MaxFontSize,
        Bold = top.Bold ?? Bold,
        Outline = top.Outline ?? Outline,
        Wrap = top.Wrap ?? Wrap,
        BestFit = top.BestFit ?? BestFit,
        Raycast = top.Raycast ?? Raycast,
        Align = top.Align ?? Align,
        Radius = top.Radius ?? Radius,
    };
}

/// <summary>
/// One call a node makes on a UI event: <see cref="Operation"/> sent to the scene object named
/// <see cref="Target"/> (or, for "node:PATH", to a node of the same file). Without an argument a
/// slider or toggle passes its new value. <see cref="ArgumentNode"/> ("node:PATH" as the argument) passes
/// that node's object, or its component when the operation takes one (a price label's <c>Text</c>).
/// </summary>
public sealed record PanelBinding(string Event, string Target, string Operation, object? Argument, bool PassSelf, bool HasArgument,
                                  string? ArgumentNode = null);

/// <summary>One checked node of a panel file, with everything needed to build it.</summary>
public sealed class PanelNode
{
    public required string Name { get; init; }
    /// <summary>The node's path from the file's top level, e.g. "dialog/Card/accept_btn".</summary>
    public required string Path { get; init; }
    public required PanelKind Kind { get; init; }
    /// <summary>Fills its parent (minus <see cref="Inset"/>) instead of sitting at an anchor.</summary>
    public bool Fill { get; init; }
    public float Inset { get; init; }
    public Vector2 Anchor { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public bool Active { get; init; } = true;
    /// <summary>Text shown as written (numbers, names).</summary>
    public string? Text { get; init; }
    /// <summary>Text translated into the selected language; the key is what a missing translation shows.</summary>
    public string? Key { get; init; }
    public PanelLook Look { get; init; } = PanelLook.None;
    public string? Sprite { get; init; }
    public string? Texture { get; init; }
    public bool Cancel { get; init; }
    public bool Interactable { get; init; } = true;
    public float Min { get; init; }
    public float Max { get; init; } = 1f;
    public float Value { get; init; }
    public bool Horizontal { get; init; } = true;
    public bool Vertical { get; init; }
    /// <summary>For a scroll area: the child that scrolls.</summary>
    public string? Content { get; init; }
    public IReadOnlyList<Type> Components { get; init; } = [];
    /// <summary>For each of <see cref="Components"/>, the field values the file sets on it.</summary>
    public IReadOnlyList<IReadOnlyList<PanelField>> ComponentFields { get; init; } = [];
    public IReadOnlyList<PanelBinding> Bindings { get; init; } = [];
    public IReadOnlyList<PanelNode> Children { get; init; } = [];
    /// <summary>The node's animation clips (an animation is built when there are any).</summary>
    public PanelClips? Clips { get; init; }
}

/// <summary>A panel file that passed every check: its top-level nodes.</summary>
public sealed record PanelTree(string File, IReadOnlyList<PanelNode> Roots);

/// <summary>A panel file that cannot be used, named by file, node path and reason.</summary>
public sealed class PanelFileException : Exception
{
    public PanelFileException(string file, string node, string reason)
        : base(file + ": " + node + ": " + reason)
    {
        File = file;
        Node = node;
        Reason = reason;
    }

    public string File { get; }
    public string Node { get; }
    public string Reason { get; }
}

/// <summary>
/// The scene objects a panel file may bind to, by the names the file uses, e.g. "gui" for the race's
/// interface object. Bindings are checked against the components these objects have when the file is
/// loaded, so the scene adds its controllers before it loads its panels.
/// </summary>
public sealed class PanelTargets : System.Collections.IEnumerable
{
    private readonly Dictionary<string, GameObject> _byName = new(StringComparer.Ordinal);

    public void Add(string name, GameObject target) => _byName[name] = target;

    public bool TryGet(string name, out GameObject target) => _byName.TryGetValue(name, out target!);

    public IEnumerable<string> Names => _byName.Keys;

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _byName.GetEnumerator();
}

/// <summary>A value a panel file sets on a public field of a component it names.</summary>
public sealed record PanelField(System.Reflection.FieldInfo Field, object Value);
