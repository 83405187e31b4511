using System.Numerics;
using System.Text.Json.Nodes;

namespace Korvantis;

/// <summary>
/// One copy of a panel template that scene code makes from data: the copy's node name and the values
/// of the template's parameters, e.g. <c>new PanelCopy("level_3") { { "level", 3 }, { "label", "3" } }</c>.
/// </summary>
public sealed class PanelCopy : System.Collections.IEnumerable
{
    public PanelCopy(string name) => Name = name;

    public string Name { get; }

    internal JsonObject Parameters { get; } = new();

    public void Add(string parameter, string value) => Parameters[parameter] = value;
    public void Add(string parameter, int value) => Parameters[parameter] = value;
    public void Add(string parameter, float value) => Parameters[parameter] = value;
    public void Add(string parameter, bool value) => Parameters[parameter] = value;
    public void Add(string parameter, Vector2 value) => Parameters[parameter] = new JsonArray(value.X, value.Y);

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => Parameters.GetEnumerator();
}
