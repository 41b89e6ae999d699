using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The notification panel's parts, on its root (<c>errorNotificationUI</c>): child 0 the background, which takes
/// no touches but is seen while a message shows, and child 1 the message.
/// </summary>
public sealed class NotificationView : Component
{
    public UiImage? Background { get; set; }

    public UiText? Message { get; set; }
}
