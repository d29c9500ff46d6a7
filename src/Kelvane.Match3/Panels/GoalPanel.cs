using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.TargetScripts;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Panels;

/// <summary>
/// The level's goal panel: a bar at the top of the screen with each sub goal's icon and a counter of what is left
/// (the score still missing for the third star on a score goal). When the goal counts an object off, the goal's
/// icon flies from where the object was to its counter in <see cref="flightSeconds"/>, and the counter drops when
/// it lands; a counter reaching 0 turns green. It follows whatever level is in play, so one panel serves every
/// level of the scene.
/// <para>
/// Place it from a template (<c>{"name": "GoalPanel", "components": [{"type": "GoalPanel"}]}</c>; the fields below
/// may be set there) or from Lua with <c>GoalPanel.Show()</c>. It draws on its own overlay canvas of the phone's
/// 720 by 1280 layout, above the board.
/// </para>
/// </summary>
[LuaBound]
public sealed class GoalPanel : Behaviour
{
    /// <summary>Sorting order of the panel's canvas.</summary>
    public int sortingOrder = 30;

    /// <summary>Side of a goal icon, in layout pixels.</summary>
    public float slotSize = 88;

    /// <summary>Space above the bar, in layout pixels: by default it sits under the level screen's top bar (160 px).</summary>
    public float topMargin = 176;

    /// <summary>Seconds an icon takes from the counted object to its counter.</summary>
    public float flightSeconds = 0.5f;

    public int fontSize = 38;

    private const float SlotStride = 1.9f, FlightIconScale = 0.7f, LandPulseSeconds = 0.15f;

    private static readonly Color s_counterColour = Color.White, s_doneColour = new(0.45f, 0.95f, 0.4f);

    private readonly List<Slot> _slots = [];
    private readonly List<(SubTargetContainer Sub, Vector3 At, long Frame)> _reported = [];
    private readonly List<(Vector3 At, long Frame)> _destroyedGoalObjects = [];
    private RectTransform? _bar;
    private Target? _goal;
    private int _flights;

    /// <summary>The goal panel of the running engine (the last one made), or null.</summary>
    public static GoalPanel? THIS => PerEngine<GoalPanel>.Current;

    /// <summary>The panel of the running engine, made on an object of its own when there is none yet.</summary>
    public static GoalPanel Show() => THIS ?? new SceneObject("GoalPanel").AddComponent<GoalPanel>();

    /// <summary>Sub goals on the panel.</summary>
    public int SlotCount => _slots.Count;

    /// <summary>Icons in the air.</summary>
    public int FlightsInAir => _flights;

    /// <summary>The number slot <paramref name="index"/> shows: what is left plus what is still flying to it.</summary>
    public int GetShownCount(int index) => index >= 0 && index < _slots.Count ? _slots[index].Shown : 0;

    /// <summary>The goal template slot <paramref name="index"/> stands for ("Stars" for the score goal).</summary>
    public string GetSlotName(int index) => index >= 0 && index < _slots.Count ? _slots[index].Name : "";

    /// <summary>The icon of slot <paramref name="index"/>, or null.</summary>
    public RectTransform? GetSlotIcon(int index) => index >= 0 && index < _slots.Count ? _slots[index].Icon : null;

    protected override void Awake()
    {
        PerEngine<GoalPanel>.Claim(this);
        var holder = SceneObject.CreateWith<RectTransform>("GoalCanvas");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        holder.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        _bar = Rect("GoalBar", holder.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        _bar.Pivot = new Vector2(0.5f, 1);
        _bar.AnchoredPosition = new Vector2(0, -topMargin);
        var plate = _bar.SceneObject.AddComponent<Image>();
        plate.Sprite = ShapeSprites.RoundedSquare(Engine);
        plate.Type = ImageType.Simple;
        plate.Color = new Color(0.12f, 0.08f, 0.2f, 0.75f);
        plate.RaycastTarget = false;
        _bar.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        GoalProgress.Counted += OnCounted;
        TargetComponent.OnDestroyEvent += OnGoalObjectDestroyed;
    }

    protected override void OnDisable()
    {
        GoalProgress.Counted -= OnCounted;
        TargetComponent.OnDestroyEvent -= OnGoalObjectDestroyed;
    }

    protected override void OnDestroy() => PerEngine<GoalPanel>.Release(this);

    /// <summary>
    /// Follows the goal in play: a new goal rebuilds the bar; a counter that dropped since the last frame sends
    /// its icons flying (a frame late, so that goal objects destroyed at the end of that frame give their places).
    /// </summary>
    protected override void LateUpdate()
    {
        var goal = LevelManager.THIS?.levelData?.GetTargetObject();
        if (!ReferenceEquals(goal, _goal)) Rebuild(goal);
        foreach (var slot in _slots)
        {
            for (; slot.Pending > 0; slot.Pending--) Launch(slot);
            var left = slot.Left();
            if (left < slot.Seen) slot.Pending = slot.Seen - left;
            slot.Seen = left;
            slot.Show();
        }
        // A place is given in the frame of its drop or at that frame's end (or between frames, from outside the
        // loop); places not taken by the frame after are stale.
        var stale = Engine.Time.FrameCount - 1;
        _reported.RemoveAll(r => r.Frame < stale);
        _destroyedGoalObjects.RemoveAll(d => d.Frame < stale);
    }

    private void Rebuild(Target? goal)
    {
        _goal = goal;
        StopAllRoutines();
        foreach (var slot in _slots) SceneObject.Destroy(slot.Icon.SceneObject);
        _slots.Clear();
        _flights = 0;
        if (goal is null || _bar is null)
        {
            _bar?.SceneObject.SetActive(false);
            return;
        }
        if (goal is Stars) AddSlot(GoalIcons.StarsName, null, StarsLeft);
        else
            foreach (var sub in goal.subTargetContainers)
                AddSlot(sub.targetPrefab, sub, () => sub.count);
        _bar.SizeDelta = new Vector2(Math.Max(1, _slots.Count) * slotSize * SlotStride, slotSize * 1.55f);
        for (var i = 0; i < _slots.Count; i++)
            _slots[i].Icon.AnchoredPosition = new Vector2((i - (_slots.Count - 1) / 2f) * slotSize * SlotStride - slotSize * 0.3f, 0);
        _bar.SceneObject.SetActive(_slots.Count > 0);
    }

    private void AddSlot(string name, SubTargetContainer? sub, Func<int> left)
    {
        var icon = Rect("Goal_" + name, _bar!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        icon.SizeDelta = new Vector2(slotSize, slotSize);
        var (sprite, tint) = GoalIcons.For(name, Engine);
        var image = icon.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = Rect("Count", icon, new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        label.Pivot = new Vector2(0, 0.5f);
        label.SizeDelta = new Vector2(slotSize * 0.95f, slotSize);
        label.AnchoredPosition = new Vector2(slotSize * 0.08f, 0);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var slot = new Slot(name, sub, left, icon, image, text);
        slot.Seen = left();
        slot.Show();
        _slots.Add(slot);
    }

    private static int StarsLeft() =>
        LevelManager.THIS?.levelData is { } level ? Math.Max(0, level.star3 - LevelManager.Score) : 0;

    private void Launch(Slot slot)
    {
        slot.InAir++;
        _flights++;
        StartRoutine(Fly(slot, Origin(slot)));
    }

    /// <summary>Where the icon starts on screen: the counted object's place, else the middle of the board.</summary>
    private Vector3 Origin(Slot slot)
    {
        var frame = Engine.Time.FrameCount;
        var index = _reported.FindIndex(r => ReferenceEquals(r.Sub, slot.Sub) && r.Frame < frame);
        var destroyed = _destroyedGoalObjects.FindIndex(d => d.Frame < frame);
        Vector3 world;
        if (index >= 0)
        {
            world = _reported[index].At;
            _reported.RemoveAt(index);
        }
        else if (destroyed >= 0)
        {
            world = _destroyedGoalObjects[destroyed].At;
            _destroyedGoalObjects.RemoveAt(destroyed);
        }
        else world = LevelManager.THIS?.field is { } board ? board.GetCenter() : Vector3.Zero;
        return Camera.Main is { } camera ? camera.WorldToScreenPoint(world) with { Z = 0 } : world with { Z = 0 };
    }

    private IEnumerator Fly(Slot slot, Vector3 from)
    {
        var flyer = Rect("GoalFlight", _bar!.Transform.Parent!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        flyer.SizeDelta = new Vector2(slotSize * FlightIconScale, slotSize * FlightIconScale);
        var image = flyer.SceneObject.AddComponent<Image>();
        image.Sprite = slot.Image.Sprite;
        image.Color = slot.Image.Color;
        image.RaycastTarget = false;
        var began = Engine.Time.Time;
        while (Engine.Time.Time - began < flightSeconds)
        {
            var t = Math.Clamp((Engine.Time.Time - began) / flightSeconds, 0, 1);
            var eased = t * t * (3 - 2 * t);
            var to = slot.Icon.Position;
            // A slight arc, so icons flying together spread out instead of stacking.
            var lift = new Vector3(0, MathF.Sin(t * MathF.PI) * slotSize * 0.8f, 0);
            flyer.Position = Vector3.Lerp(from, to, eased) + lift;
            flyer.LocalScale = Vector3.One * (1 + 0.35f * MathF.Sin(t * MathF.PI));
            yield return null;
        }
        SceneObject.Destroy(flyer.SceneObject);
        slot.InAir--;
        _flights--;
        slot.Show();
        yield return Pulse(slot.Icon);
    }

    private IEnumerator Pulse(RectTransform icon)
    {
        var began = Engine.Time.Time;
        while (Engine.Time.Time - began < LandPulseSeconds)
        {
            var t = (Engine.Time.Time - began) / LandPulseSeconds;
            icon.LocalScale = Vector3.One * (1 + 0.25f * MathF.Sin(t * MathF.PI));
            yield return null;
        }
        icon.LocalScale = Vector3.One;
    }

    private void OnCounted(SubTargetContainer sub, Vector3 at) => _reported.Add((sub, at, Engine.Time.FrameCount));

    private void OnGoalObjectDestroyed(SceneObject obj) => _destroyedGoalObjects.Add((obj.Transform.Position, Engine.Time.FrameCount));

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = SceneObject.CreateWith<RectTransform>(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>One sub goal on the bar.</summary>
    private sealed class Slot(string name, SubTargetContainer? sub, Func<int> left, RectTransform icon, Image image, Text counter)
    {
        public string Name { get; } = name;

        public SubTargetContainer? Sub { get; } = sub;

        public Func<int> Left { get; } = left;

        public RectTransform Icon { get; } = icon;

        public Image Image { get; } = image;

        /// <summary>What was left at the last look.</summary>
        public int Seen;

        /// <summary>Objects counted off whose icons leave at the next frame.</summary>
        public int Pending;

        public int InAir;

        public int Shown => Seen + Pending + InAir;

        public void Show()
        {
            var shown = Shown.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
            if (counter.Value != shown) counter.Value = shown;
            counter.Color = Shown == 0 ? s_doneColour : s_counterColour;
        }
    }
}
