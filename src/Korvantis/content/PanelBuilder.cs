using System.Numerics;
using System.Text.Json.Nodes;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Builds checked panel files into scene objects, and loads the shipped ones: a rejected file is one
/// log line ("panel file rejected: FILE: NODE: REASON") and an empty <see cref="Panel"/>.
/// </summary>
public static class PanelBuilder
{
    public static string PathFor(string file) => Path.Combine(FolderOverride ?? PanelLibrary.Folder, file);

    /// <summary>
    /// Where this world reads its panel files instead of the shipped folder (null: the shipped one), so a
    /// test can load a scene with one file broken. Styles and templates always come from the shipped folder.
    /// </summary>
    public static string? FolderOverride { get => ClassWide<ClassValues>.CurrentOrInitial.FolderOverride; set => ClassWide<ClassValues>.Current.FolderOverride = value; }

    private sealed class ClassValues
    {
        public string? FolderOverride;
    }

    /// <summary>Reads, checks and builds assets/ui/<paramref name="file"/> under <paramref name="parent"/>.</summary>
    public static Panel Load(string file, GameObject parent, PanelTargets targets, PanelLibrary? library = null)
    {
        if (Read(file) is not { } text) return Panel.Rejected(file);
        return Load(text, file, parent, targets, library ?? PanelLibrary.Shipped);
    }

    /// <summary>
    /// Builds one copy of <paramref name="template"/>, a template of assets/ui/<paramref name="file"/>, for each
    /// entry of a list made from data (a car's card, a level's tile), all checked first like one file.
    /// </summary>
    public static Panel LoadCopies(string file, string template, GameObject parent, PanelTargets targets,
                                   IEnumerable<PanelCopy> copies, PanelLibrary? library = null)
    {
        if (Read(file) is not { } text) return Panel.Rejected(file);
        return LoadCopies(text, file, template, parent, targets, copies, library ?? PanelLibrary.Shipped);
    }

    /// <summary><see cref="LoadCopies(string, string, GameObject, PanelTargets, IEnumerable{PanelCopy}, PanelLibrary?)"/> over a file text.</summary>
    public static Panel LoadCopies(string json, string file, string template, GameObject parent, PanelTargets targets,
                                   IEnumerable<PanelCopy> copies, PanelLibrary library)
    {
        JsonObject root;
        try { root = PanelJson.Root(json, file); }
        catch (PanelFileException e)
        {
            Log.Error("panel file rejected: " + e.Message);
            return Panel.Rejected(file);
        }
        var nodes = new JsonArray();
        foreach (var copy in copies)
            nodes.Add(new JsonObject { ["template"] = template, ["name"] = copy.Name, ["params"] = copy.Parameters.DeepClone() });
        var only = new JsonObject { ["templates"] = root["templates"]?.DeepClone(), ["nodes"] = nodes };
        if (only["templates"] is null) only.Remove("templates");
        return Load(only.ToJsonString(), file, parent, targets, library);
    }

    private static string? Read(string file)
    {
        try { return File.ReadAllText(PathFor(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("panel file rejected: " + file + ": (file): cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Checks and builds a panel text; the file name is what the log line calls it.</summary>
    public static Panel Load(string json, string file, GameObject parent, PanelTargets targets, PanelLibrary library)
    {
        PanelTree tree;
        try { tree = PanelFile.Parse(json, file, targets, library); }
        catch (PanelFileException e)
        {
            Log.Error("panel file rejected: " + e.Message);
            return Panel.Rejected(file);
        }
        return Build(tree, parent, targets);
    }

    /// <summary>Builds a checked tree: its nodes in file order, then their bindings.</summary>
    public static Panel Build(PanelTree tree, GameObject parent, PanelTargets targets)
    {
        var byPath = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var roots = new List<GameObject>(tree.Roots.Count);
        try
        {
            foreach (var n in tree.Roots) roots.Add(Node(n, parent, byPath));
            foreach (var n in tree.Roots) Bind(n, byPath, targets);
        }
        catch (Exception e)
        {
            // A component that fails as it is added: take down what was built rather than leave half a panel.
            foreach (var go in byPath.Values)
                if (go.transform.parent?.gameObject == parent) { go.SetActive(false); EngineObject.Destroy(go); }
            Log.Error("panel file rejected: " + tree.File + ": (build): " + e.Message);
            return Panel.Rejected(tree.File);
        }
        return new Panel(tree.File, byPath, roots, true);
    }

    private static GameObject Node(PanelNode n, GameObject parent, Dictionary<string, GameObject> byPath)
    {
        var go = n.Fill ? Ui.Fill(parent, n.Name, n.Inset, n.Active) : Ui.Node(parent, n.Name, n.Anchor, n.Position, n.Size, n.Active);
        byPath[n.Path] = go;
        var look = n.Look;
        Image? image = null;
        switch (n.Kind)
        {
            case PanelKind.Panel:
                break;
            case PanelKind.Screen:
                image = Ui.DressScreen(go, look.Color ?? UiStyle.Scrim);
                break;
            case PanelKind.Card:
                image = Ui.DressCard(go);
                break;
            case PanelKind.Plate:
                image = Ui.DressPlate(go);
                break;
            case PanelKind.Image:
                image = Ui.DressImage(go, look.Color ?? Color.white, look.Radius ?? 0f);
                break;
            case PanelKind.RawImage:
                var raw = go.AddComponent<RawImage>();
                raw.textureName = n.Texture;
                raw.color = look.Color ?? Color.white;
                if (look.Raycast is { } rr) raw.raycastTarget = rr;
                break;
            case PanelKind.Label:
                var text = Ui.DressLabel(go, n.Key ?? n.Text ?? "", look.FontSize ?? UiStyle.BodySize, look.Color ?? UiStyle.Text, look.Align ?? TextAnchor.MiddleCenter);
                Dress(text, look);
                if (n.Key is not null) Ui.Localise(text);
                break;
            case PanelKind.Button:
                var button = Ui.DressButton(go, n.Size, n.Key ?? n.Text ?? "", look.Color ?? UiStyle.Primary,
                                            look.FontSize ?? UiStyle.ButtonSize, look.TextColor);
                if (look.Radius is { } br) ((Image)button.targetGraphic!).cornerRadius = br;
                button.isCancel = n.Cancel;
                button.interactable = n.Interactable;
                if (n.Key is not null) Ui.LocaliseCaption(button, n.Key);
                break;
            case PanelKind.Bar:
                Ui.DressBar(go, n.Size, look.Color ?? UiStyle.Primary);
                break;
            case PanelKind.Ring:
                Ui.DressRing(go, n.Size.X, look.Color ?? UiStyle.Primary);
                break;
            case PanelKind.Slider:
                var slider = go.AddComponent<Slider>();
                slider.minValue = n.Min;
                slider.maxValue = n.Max;
                slider.SetValueWithoutNotify(n.Value);
                slider.interactable = n.Interactable;
                slider.targetGraphic = HitArea(go);
                break;
            case PanelKind.Toggle:
                var toggle = go.AddComponent<Toggle>();
                toggle.SetIsOnWithoutNotify(n.Value > 0f);
                toggle.interactable = n.Interactable;
                toggle.targetGraphic = HitArea(go);
                break;
            case PanelKind.Scroll:
                var scroll = go.AddComponent<ScrollRect>();
                scroll.horizontal = n.Horizontal;
                scroll.vertical = n.Vertical;
                break;
        }
        if (image is not null)
        {
            if (n.Kind != PanelKind.Image && look.Color is { } c) image.color = c;
            if (n.Kind != PanelKind.Image && look.Radius is { } r) image.cornerRadius = r;
            if (look.Raycast is { } rc) image.raycastTarget = rc;
            if (n.Sprite is not null) image.sprite = n.Sprite;
        }
        for (int i = 0; i < n.Components.Count; i++)
        {
            var c = (Component)Activator.CreateInstance(n.Components[i])!;
            if (i < n.ComponentFields.Count)
                foreach (var f in n.ComponentFields[i]) f.Field.SetValue(c, f.Value); // curves never change once made, so copies share them
            go.AddComponent(c);
        }
        foreach (var child in n.Children) Node(child, go, byPath);
        // after the children, so a clip's first pose reaches the nodes it moves
        n.Clips?.AddTo(go);
        if (n.Kind == PanelKind.Scroll && n.Content is not null)
            go.GetComponent<ScrollRect>()!.content = byPath[n.Path + "/" + n.Content].GetComponent<RectTransform>();
        return go;
    }

    // The painter draws sliders and toggles itself; the pointer finds an element only through a
    // graphic, so each gets an all but invisible one over its whole rectangle.
    private static Image HitArea(GameObject go)
    {
        var area = go.AddComponent<Image>();
        area.color = UiStyle.TouchArea;
        return area;
    }

    private static void Dress(Text text, PanelLook look)
    {
        if (look.Bold is { } bold) text.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        if (look.Outline is { } outline) text.outline = outline;
        if (look.Wrap is { } wrap) text.wrap = wrap;
        if (look.BestFit is { } fit)
        {
            text.bestFit = fit;
            text.maxFontSize = look.MaxFontSize ?? text.fontSize;
        }
        if (look.Raycast is { } rc) text.raycastTarget = rc;
    }

    private static void Bind(PanelNode n, Dictionary<string, GameObject> byPath, PanelTargets targets)
    {
        var go = byPath[n.Path];
        foreach (var b in n.Bindings)
        {
            var target = b.Target.StartsWith(PanelFile.NodeTargetPrefix, StringComparison.Ordinal)
                ? byPath[b.Target[PanelFile.NodeTargetPrefix.Length..]]
                : targets.TryGet(b.Target, out var t) ? t : throw new InvalidOperationException("unchecked target " + b.Target);
            var ev = EventOf(go, b.Event);
            if (b.PassSelf) ev.Bind(target, b.Operation, go);
            else if (b.ArgumentNode is { } an) ev.Bind(target, b.Operation, NodeArgument(target, b.Operation, byPath[an], an));
            else if (b.HasArgument) ev.Bind(target, b.Operation, b.Argument);
            else if (b.Event == "change") ev.BindValue(target, b.Operation);
            else ev.Bind(target, b.Operation);
        }
        foreach (var child in n.Children) Bind(child, byPath, targets);
    }

    // A node passed as an argument: its object, or the component the operation takes (checked when the file was read).
    private static object NodeArgument(GameObject target, string operation, GameObject node, string path)
    {
        foreach (var c in target.components)
            if (MessageDispatcher.TryGetOperation(c.GetType(), operation, out var parameter) && parameter is not null)
            {
                var p = Nullable.GetUnderlyingType(parameter) ?? parameter;
                if (p == typeof(GameObject)) return node;
                return node.GetComponent(p) ?? throw new InvalidOperationException(path + " has no " + p.Name + " for \"" + operation + "\"");
            }
        return node;
    }

    private static UiEvent EventOf(GameObject go, string ev) => ev switch
    {
        "click" => go.GetComponent<Button>()!.onClick,
        "change" when go.GetComponent<Slider>() is { } s => s.onValueChanged,
        "change" => go.GetComponent<Toggle>()!.onValueChanged,
        "begin_drag" => go.GetComponent<ScrollRect>()!.onBeginDrag,
        _ => go.GetComponent<ScrollRect>()!.onEndDrag,
    };
}
