using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>The task button, which opens and closes the task list, and the list's own close button.</summary>
public sealed class TaskButton : Behaviour
{
    public void ButtonTask()
    {
        var taskUI = Controller.Of(this)?.taskUI;
        taskUI?.SetActive(!taskUI.ActiveSelf);
    }

    /// <summary>Closes the panel this button sits on.</summary>
    public void BackButton() => GameObject.Parent?.SetActive(false);
}
