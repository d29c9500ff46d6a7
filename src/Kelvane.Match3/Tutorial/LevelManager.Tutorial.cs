/*
 * Creates the tutorial runner for a level whose tutorial number is above zero, unless one already
 * exists.
 */
using HoneyDrops.Scripts.Tutorial;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    partial void AddTutorial()
    {
        if (levelData is not { selectedTutorial: > 0 } level || TutorialManager.THIS is not null) return;
        // Numbers start at 1, so 5 passes and 6 is logged and skipped.
        if (level.selectedTutorial > TutorialSteps.Count)
        {
            Engine.Log.Warning($"LevelManager>> level {currentLevel} names tutorial {level.selectedTutorial}, which does not exist; it plays without one");
            return;
        }
        // Its Awake claims THIS, which makes later calls return early.
        new SceneObject("TutorialManager").AddComponent<TutorialManager>();
    }
}
