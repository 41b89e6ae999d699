using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The confirmation over the pause panel: a question, and what YES then does. NO (or the back key) closes it and
/// leaves the game as it was.
/// </summary>
public sealed class ConfirmPanel : Behaviour
{
    public const string YesOperation = "ConfirmYes";
    public const string NoOperation = "ConfirmNo";
    public const string LeaveQuestion = "LEAVE THE GAME?";

    public UiText? Question { get; set; }

    private Action? onYes;

    public const string ObjectName = "confirmUI";

    public static ConfirmPanel? Of(Scene scene) => scene.FindIncludingInactive(ObjectName)?.GetComponent<ConfirmPanel>();

    public bool IsShown => GameObject.ActiveSelf;

    public void Ask(string question, Action yes)
    {
        if (Question is not null)
        {
            Question.Text = question;
        }

        onYes = yes;
        GameObject.SetActive(true);
    }

    public void Yes()
    {
        var action = onYes;
        onYes = null;
        GameObject.SetActive(false);
        action?.Invoke();
    }

    public void No()
    {
        onYes = null;
        GameObject.SetActive(false);
    }
}
