namespace Engine.Core;

/// <summary>Something a routine yields to say when it wants to resume. Yielding null resumes next frame.</summary>
public abstract class YieldInstruction;
