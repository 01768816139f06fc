using UI.Interfaces;

namespace Messages;

/// <summary>A screen announcing itself to the UI manager, which answers by initialising it.</summary>
public class MessageUiScreenInitRequest
{
    public IUiScreen Screen;

    public MessageUiScreenInitRequest(IUiScreen screen) => Screen = screen;
}
