using Runtime.Models;

namespace Runtime.Managers.Interfaces;

public interface ISettingsManager
{
    /// <summary>The live settings; a change to any of them is applied and saved at once.</summary>
    PlayerSettings Settings { get; }
}
