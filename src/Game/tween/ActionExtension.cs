/*
 * Lets callers invoke a delegate that may be null, doing nothing then.
 */
namespace Ostratools;

public static class ActionExtension
{
    public static void InvokeIfNotNull(this Action? action) => action?.Invoke();

    public static void InvokeIfNotNull<T>(this Action<T>? action, T parameter) => action?.Invoke(parameter);
}
