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

    public IReadOnlyList<ClickBinding> bindings => _bindings;

    public void Bind(GameObject target, string operation, object? argument = null) => _bindings.Add(new ClickBinding(target, operation, argument));
    public void BindValue(GameObject target, string operation) => _bindings.Add(new ClickBinding(target, operation, null, true));
    public void AddListener(Action listener) => _listeners.Add(_ => listener());
    public void AddListener(Action<object?> listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();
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
    public bool interactable { get; set; } = true;

    /// <summary>The graphic whose look follows the state (normal, hover, pressed, disabled).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Set by the host's pointer handling; drawing reads it.</summary>
    public bool isHovered { get; set; }
    public bool isPressed { get; set; }
    public bool isFocused { get; set; }

    public bool IsInteractable() => interactable && isActiveAndEnabled;
}

/// <summary>A button: clicking it runs its bindings.</summary>
public sealed class Button : Selectable
{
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

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public UiEvent onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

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
    public UiEvent onValueChanged { get; } = new();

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

    public void SetIsOnWithoutNotify(bool v) => _isOn = v;
}

/// <summary>A scrolling area: the content moves inside the viewport; drags report their start and end.</summary>
public sealed class ScrollRect : Selectable
{
    public RectTransform? content { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; }
    public UiEvent onBeginDrag { get; } = new();
    public UiEvent onEndDrag { get; } = new();

    /// <summary>0 shows the start of the content, 1 its end.</summary>
    public Vector2 normalizedPosition { get; set; }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(MathUtil.Clamp01(value), normalizedPosition.Y);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, MathUtil.Clamp01(value));
    }

    public bool isDragging { get; private set; }

    public void BeginDrag()
    {
        isDragging = true;
        onBeginDrag.Invoke();
    }

    public void EndDrag()
    {
        isDragging = false;
        onEndDrag.Invoke();
    }
}
