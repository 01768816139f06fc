// Saves a growing counter through the preferences store in the folder given, as fast as it can,
// until it is killed. After each save it prints the counter it saved.
using Engine.Core;
using Engine.Storage;
using PreferencesSaveLoop;

var log = new EngineLog();
log.AddSink((_, message) => Console.Error.WriteLine(message));
var store = new PreferencesStore(args[0], log);
var counter = SaveLoopRecord.TryRead(store.GetString(SaveLoopRecord.Key), out var stored) ? stored : 0;
while (true)
{
    counter++;
    store.SetString(SaveLoopRecord.Key, SaveLoopRecord.Text(counter));
    if (!store.Save())
        return 1;
    Console.Out.WriteLine(counter);
}
