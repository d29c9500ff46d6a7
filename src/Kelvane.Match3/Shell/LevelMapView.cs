using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The level map: one button per level in rows of <see cref="columns"/>, made from <see cref="buttonTemplate"/>
/// (children "Number", "Stars/Star1".."Star3" and "Lock"), each showing the level's best stars from the
/// preference store. Level 1 is open, and so is every level after one with a star; the rest show the lock. A tap
/// raises <see cref="LevelChosen"/> with the level number, open or not, so the script can say why a level waits.
/// </summary>
[LuaBound]
public sealed class LevelMapView : Behaviour
{
    public SceneObject? buttonTemplate;

    public int levelCount = 3;

    public int columns = 5;

    /// <summary>Distance between button centres, in the canvas's units.</summary>
    public Vector2 spacing = new(130, 140);

    /// <summary>The button faces of an open level, of the first one without a star, and of a locked one; none keeps the template's.</summary>
    public Kelvane.Engine.Assets.Sprite? openSprite;

    public Kelvane.Engine.Assets.Sprite? currentSprite;

    public Kelvane.Engine.Assets.Sprite? lockedSprite;

    /// <summary>A star earned and a star still to earn; none dims the template's star instead.</summary>
    public Kelvane.Engine.Assets.Sprite? starFull;

    public Kelvane.Engine.Assets.Sprite? starEmpty;

    private readonly List<SceneObject> _buttons = [];

    public event Action<int>? LevelChosen;

    /// <summary>The best stars stored for <paramref name="level"/> (0 to 3).</summary>
    public int StarsOf(int level) => Engine.Preferences.GetInt(LevelManager.StarsKey(level));

    /// <summary>The best score stored for <paramref name="level"/>.</summary>
    public int BestScoreOf(int level) => Engine.Preferences.GetInt(LevelManager.ScoreKey(level));

    public bool IsOpen(int level) => level == 1 || (level > 1 && level <= levelCount && StarsOf(level - 1) > 0);

    /// <summary>The first level without a star: where the player goes on; the last level when all have stars.</summary>
    public int FirstUnbeaten()
    {
        for (var level = 1; level <= levelCount; level++)
            if (StarsOf(level) == 0) return level;
        return levelCount;
    }

    /// <summary>The button of <paramref name="level"/>, or null before the map was shown.</summary>
    public SceneObject? ButtonOf(int level) => level >= 1 && level <= _buttons.Count ? _buttons[level - 1] : null;

    /// <summary>Makes the buttons on first use and shows every level's stars and lock as stored now.</summary>
    public void Refresh()
    {
        if (_buttons.Count != levelCount) Build();
        for (var level = 1; level <= _buttons.Count; level++) Show(_buttons[level - 1], level);
    }

    private void Build()
    {
        foreach (var old in _buttons) SceneObject.Destroy(old);
        _buttons.Clear();
        if (buttonTemplate is null) return;
        var rows = (levelCount + columns - 1) / columns;
        for (var level = 1; level <= levelCount; level++)
        {
            var button = Templates.Instantiate(buttonTemplate, Transform)!;
            button.Name = "Level" + level;
            button.SetActive(true);
            int column = (level - 1) % columns, row = (level - 1) / columns;
            var inRow = Math.Min(columns, levelCount - row * columns);
            ((RectTransform)button.Transform).AnchoredPosition = new Vector2(
                (column - (inRow - 1) / 2f) * spacing.X, ((rows - 1) / 2f - row) * spacing.Y);
            Child<Text>(button, "Number")!.Value = level.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
            var chosen = level;
            button.GetComponent<Button>()?.OnClick.AddListener(() => Engine.InvokeLogged(LevelChosen, chosen));
            _buttons.Add(button);
        }
    }

    private void Show(SceneObject button, int level)
    {
        var open = IsOpen(level);
        var stars = StarsOf(level);
        Child<Text>(button, "Number")!.SceneObject.SetActive(open);
        Child<Image>(button, "Lock")?.SceneObject.SetActive(!open);
        for (var star = 1; star <= 3; star++)
        {
            if (Child<Image>(button, "Stars/Star" + star) is not { } image) continue;
            var earned = star <= stars;
            if (starFull is not null && starEmpty is not null) image.Sprite = earned ? starFull : starEmpty;
            else image.Color = earned ? Kelvane.Engine.Color.White : new Kelvane.Engine.Color(1, 1, 1, 0.3f);
        }
        if (button.GetComponent<Image>() is not { } face) return;
        var sprite = !open ? lockedSprite : level == FirstUnbeaten() && stars == 0 ? currentSprite : openSprite;
        if (sprite is not null) face.Sprite = sprite;
        else face.Color = open ? Kelvane.Engine.Color.White : new Kelvane.Engine.Color(0.6f, 0.6f, 0.6f, 1);
    }

    private static T? Child<T>(SceneObject obj, string path) where T : Component =>
        obj.Transform.Find(path)?.SceneObject.GetComponent<T>();
}
