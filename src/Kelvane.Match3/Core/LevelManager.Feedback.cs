using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>
    /// Shows a score popup at <paramref name="pos"/> (only with <see cref="showPopupScores"/>), coloured by
    /// <paramref name="color"/> when the colour lists have it, for 0.3 s.
    /// </summary>
    public void ShowPopupScore(int value, Vector3 pos, int color)
    {
        if (!showPopupScores || Templates.Instantiate(popupScore) is not { } popup) return;
        popup.Transform.Position = pos;
        popup.Transform.LocalScale = Vector3.One / 1.5f;
        if (popup.GetComponentInChildren<Text>() is { } text)
        {
            text.Value = value.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
            if (color >= 0 && color < scoresColors.Length) text.Color = scoresColors[color];
        }
        SceneObject.Destroy(popup, 0.3f);
    }

    /// <summary>The stripes effect at <paramref name="obj"/> for 1 s, turned upright for a vertical stripe.</summary>
    public void StripedShow(SceneObject obj, bool horrizontal)
    {
        if (ShowEffect(stripesEffect, obj) is { } effect && !horrizontal)
            effect.Transform.EulerAngles = new Vector3(0, 0, 90);
    }

    public void BallonShow(SceneObject obj) => ShowEffect(ballonEffect, obj);

    public void RopeShow(SceneObject obj) => ShowEffect(ropeEffect, obj);

    /// <summary>Announces that a match of <paramref name="color"/> was made (<see cref="OnComboColor"/>).</summary>
    public void ComboColorCall(int color) => LevelEvents.Raise(Events.OnComboColor, nameof(OnComboColor), h => h(color));

    /// <summary>
    /// Removes every plain piece of the board that is not being destroyed (ingredients stay): destroyed, or with
    /// <paramref name="withoutEffects"/> only its "disappear" animation is started.
    /// </summary>
    public void DestroyItems(bool withoutEffects = false)
    {
        if (field is not { } board) return;
        foreach (var item in board.GetItems(false, null, true))
        {
            if (item.currentType != ItemsTypes.NONE) continue;
            if (withoutEffects)
            {
                Engine.Log.Error("play 'disappear' 2 = (" + item.Name + ")");
                item.GetComponent<Kelvane.Engine.Animation.Animator>()?.SetTrigger("disappear");
            }
            else
            {
                item.DestroyItem(false, true, null, false);
            }
        }
    }

    private SceneObject? ShowEffect(SceneObject? template, SceneObject at)
    {
        if (Templates.Instantiate(template) is not { } effect) return null;
        effect.Transform.Position = at.Transform.Position;
        SceneObject.Destroy(effect, 1f);
        return effect;
    }
}
