using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>
/// One call a scene binds to a UI event: an operation name sent to a target object, with an optional
/// fixed argument. Bindings on sliders and toggles without a fixed argument pass the new value.
/// </summary>
public sealed record ClickBinding(GameObject target, string operation, object? argument = null, bool passValue = false);

/// <summary>The persistent calls of a UI event plus listeners added from code.</summary>
public sealed class UiEvent
{
    private readonly List<ClickBinding> _bindings = new();
    private readonly List<Action<object?>> _listeners = new();

    /// <summary>The operations the event calls on their targets, in order.</summary>
    public IReadOnlyList<ClickBinding> bindings => _bindings;

    /// <summary>Calls <paramref name="operation"/> on <paramref name="target"/> with a fixed argument when the event fires.</summary>
    public void Bind(GameObject target, string operation, object? argument = null) => _bindings.Add(new ClickBinding(target, operation, argument));
    /// <summary>Calls <paramref name="operation"/> on <paramref name="target"/> with the event's value (a slider's value, a toggle's state).</summary>
    public void BindValue(GameObject target, string operation) => _bindings.Add(new ClickBinding(target, operation, null, true));
    /// <summary>Adds a listener from code that ignores the value.</summary>
    public void AddListener(Action listener) => _listeners.Add(_ => listener());
    /// <summary>Adds a listener from code that takes the value.</summary>
    public void AddListener(Action<object?> listener) => _listeners.Add(listener);
    /// <summary>Removes every listener added from code.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Removes every binding.</summary>
    public void RemoveAllBindings() => _bindings.Clear();

    /// <summary>True when a binding calls this operation (with this argument, when one is given).</summary>
    public bool Calls(string operation, string? argument)
    {
        foreach (var b in _bindings)
        {
            if (b.operation != operation) continue;
            if (argument is null) return true;
            if (b.argument is not null && string.Equals(Convert.ToString(b.argument, System.Globalization.CultureInfo.InvariantCulture), argument, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Fires the event: every binding to a live target, then every listener.</summary>
    public void Invoke(object? value = null)
    {
        foreach (var b in _bindings.ToArray())
        {
            if (!EngineObject.IsAlive(b.target)) continue;
            b.target.SendMessage(b.operation, b.passValue ? value : b.argument, true);
        }
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>Base of the elements that take clicks and keyboard or gamepad focus.</summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the element takes clicks and focus.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic whose look follows the state (normal, hover, pressed, disabled).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Set by the host's pointer handling; drawing reads it.</summary>
    public bool isHovered { get; set; }
    /// <summary>Held down by the pointer (set by the host's pointer handling).</summary>
    public bool isPressed { get; set; }
    /// <summary>Holds keyboard or gamepad focus.</summary>
    public bool isFocused { get; set; }

    /// <summary>Whether it takes clicks now (interactable, enabled and active).</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled;
}

/// <summary>A button: clicking it runs its bindings.</summary>
public sealed class Button : Selectable
{
    /// <summary>Fired when the button is clicked.</summary>
    public UiEvent onClick { get; } = new();

    /// <summary>Esc or the pad's East button clicks a shown cancel button (a dialog's close or back).</summary>
    public bool isCancel { get; set; }

    /// <summary>Clicks the button as a player would; nothing happens when it is not interactable or not shown.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>A slider between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    /// <summary>Value at the left end.</summary>
    public float minValue { get; set; }
    /// <summary>Value at the right end.</summary>
    public float maxValue { get; set; } = 1f;
    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool wholeNumbers { get; set; }
    /// <summary>Fired with the new value when it changes.</summary>
    public UiEvent onValueChanged { get; } = new();

    /// <summary>The value, kept between the ends; setting it fires <see cref="onValueChanged"/> when it changes.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + MathUtil.Clamp01(value) * (maxValue - minValue);
    }

    /// <summary>Changes the value without calling the bindings (scenes use it to show a saved value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify && _gameObject_alive) onValueChanged.Invoke(v);
    }

    private bool _gameObject_alive => gameObjectOrNull is not null && !destroyed;
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    /// <summary>Fired with the new state when it changes.</summary>
    public UiEvent onValueChanged { get; } = new();

    /// <summary>Whether the toggle is on; setting it fires <see cref="onValueChanged"/> when it changes.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without firing the event.</summary>
    public void SetIsOnWithoutNotify(bool v) => _isOn = v;
}

/// <summary>A scrolling area: the content moves inside the viewport; drags report their start and end.</summary>
public sealed class ScrollRect : Selectable
{
    /// <summary>The content that scrolls inside the view.</summary>
    public RectTransform? content { get; set; }
    /// <summary>Whether it scrolls sideways.</summary>
    public bool horizontal { get; set; } = true;
    /// <summary>Whether it scrolls up and down.</summary>
    public bool vertical { get; set; }
    /// <summary>Fired when a drag starts.</summary>
    public UiEvent onBeginDrag { get; } = new();
    /// <summary>Fired when a drag ends.</summary>
    public UiEvent onEndDrag { get; } = new();

    /// <summary>0 shows the start of the content, 1 its end.</summary>
    public Vector2 normalizedPosition { get; set; }

    /// <summary>Sideways position, 0 (start) to 1 (end).</summary>
    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(MathUtil.Clamp01(value), normalizedPosition.Y);
    }

    /// <summary>Up-and-down position, 0 (start) to 1 (end).</summary>
    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, MathUtil.Clamp01(value));
    }

    /// <summary>Whether the content is being dragged.</summary>
    public bool isDragging { get; private set; }

    /// <summary>Starts a drag (fires <see cref="onBeginDrag"/>).</summary>
    public void BeginDrag()
    {
        isDragging = true;
        onBeginDrag.Invoke();
    }

    /// <summary>Ends a drag (fires <see cref="onEndDrag"/>).</summary>
    public void EndDrag()
    {
        isDragging = false;
        onEndDrag.Invoke();
    }
}
