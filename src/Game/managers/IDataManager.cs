/*
 * Shares the player record and signals its loads and saves.
 */
using Engine.Reactive;
using Runtime.Models;

namespace Runtime.Managers.Interfaces;

public interface IDataManager
{
    DataModel Data { get; }

    Signal<DataModel> DataLoaded { get; }

    /// <summary>
    /// Executes even when the write failed.
    /// </summary>
    Signal<DataModel> DataSaved { get; }

    void SaveData();

    void LoadData();
}
