using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The fields of a component type that content may set and that cloning copies: public instance fields that are
/// not read-only, and non-public ones marked <see cref="AuthoredAttribute"/>, including those of base classes.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of([DynamicallyAccessedMembers(ReflectedMembers.Authored)] Type type) =>
        Cache.TryGetValue(type, out var fields) ? fields : Cache.GetOrAdd(type, Collect(type));

    /// <summary>The authored field with this name, or null.</summary>
    public static FieldInfo? Find([DynamicallyAccessedMembers(ReflectedMembers.Authored)] Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
                return field;
        }
        return null;
    }

    private static FieldInfo[] Collect([DynamicallyAccessedMembers(ReflectedMembers.Authored)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute)))
                    fields.Add(field);
            }
        }
        return fields.ToArray();
    }
}
