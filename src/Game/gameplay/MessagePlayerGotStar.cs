/// <summary>Published on the message bus when a ball picks up a star.</summary>
public sealed class MessagePlayerGotStar;
