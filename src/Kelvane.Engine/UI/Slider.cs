/*
 * Keeps one number within two limits and shows it through the anchors of up to two rectangles.
 * Pointer presses and drags pass through MoveToPointer, which writes NormalizedValue; that setter
 * writes Value, and so reaches Set, the one place that changes the stored value. Set clamps,
 * rounds and compares first, and only for a different result updates the anchors and then raises
 * the event.
 */
using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (stretched from the
/// start to the value) and a handle rectangle (anchored at the value). <see cref="OnValueChanged"/> fires on every
/// change of the value, from code (tweens included) or from the pointer; setting the same value again fires
/// nothing. Pressing or dragging with the primary button moves the value to the pointer.
/// </summary>
[LuaBound]
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _minValue;
        set
        {
            // The stored value is clamped again, so moving a limit can raise OnValueChanged: with
            // a maximum of 10, raising the minimum from 0 to 5 turns a value of 2 into 5.
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => WholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal limits give 0 rather than a division by zero. Swapped limits still work because
        // both differences change sign: minimum 10, maximum 0 and value 4 give -6 / -10 = 0.6.
        get => _maxValue == _minValue ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // Lerp does not limit its input; the clamp in Set does. On a range of 0 to 10, 1.5 becomes
        // 15 and is stored as 10.
        set => Value = float.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left && IsInteractable()) MoveToPointer(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left && IsInteractable()) MoveToPointer(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, which a caller can cause by
        // setting the minimum to 5 while the maximum is still 1.
        var (low, high) = _minValue <= _maxValue ? (_minValue, _maxValue) : (_maxValue, _minValue);
        var clamped = Math.Clamp(value, low, high);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        // Comes last so that listeners reading the slider find the new value and anchors.
        if (notify) OnValueChanged.Invoke(_value);
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fillRect is { IsGone: false } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Only one edge leaves the full stretch: at 0.3 the far anchor becomes 0.3, or, when
            // reversed, the near one 0.7.
            if (Reversed) SetAxis(ref min, 1 - n);
            else SetAxis(ref max, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (_handleRect is { IsGone: false } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0) v.X = value;
        else v.Y = value;
    }

    private void MoveToPointer(PointerEventData eventData)
    {
        // The handle's parent comes first because the handle's anchors are fractions of that
        // rectangle.
        var area = _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform ?? RectTransform;
        if (area is null) return;
        var camera = GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, camera, out var local);
        var rect = area.Rect;
        // With XMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 when reversed.
        var t = Axis == 0
            ? (rect.Width <= 0 ? 0 : (local.X - rect.XMin) / rect.Width)
            : (rect.Height <= 0 ? 0 : (local.Y - rect.YMin) / rect.Height);
        NormalizedValue = Math.Clamp(Reversed ? 1 - t : t, 0f, 1f);
    }
}
