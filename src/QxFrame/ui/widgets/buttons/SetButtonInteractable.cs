using System.Collections;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// When it first becomes active, sets its button's interactable state to the opposite of <see cref="isToInteractive"/>
/// and <see cref="delayTime"/> seconds later (game time) to <see cref="isToInteractive"/>, if the button still exists.
/// </summary>
public class SetButtonInteractable : QxBehaviour
{
    public Selectable? target;

    /// <summary>Seconds before the final state is set.</summary>
    public float delayTime;

    /// <summary>The state the button ends in.</summary>
    public bool isToInteractive;

    protected override void Start()
    {
        base.Start();
        if (!EngineObject.IsAlive(target))
            return;
        target.Interactable = !isToInteractive;
        StartRoutine(SetAfterDelay(target));
    }

    private IEnumerator SetAfterDelay(Selectable button)
    {
        yield return new WaitForSeconds(delayTime);
        if (EngineObject.IsAlive(button))
            button.Interactable = isToInteractive;
    }
}
