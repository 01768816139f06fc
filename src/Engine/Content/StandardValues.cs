/*
 * Reads the basic value types from content nodes and reports a wrong form as an error on the node,
 * quoting the accepted one. RegisterInto hands the readers to the registry, while the scene
 * builder calls the position, rotation and scale readers directly. The vector, rotation and scale
 * readers share ReadComponents, which fills in the parts that may be left out; colours have their
 * own path through Channel.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>How the engine's own value types are written in content.</summary>
internal static class StandardValues
{
    private const string Vector2Form = "a 2D vector: [x, y] or { \"x\": …, \"y\": … }";
    private const string Vector3Form = "a 3D vector: [x, y, z] or [x, y] (z is 0), or { \"x\": …, \"y\": …, \"z\": … }";
    private const string Vector4Form = "a 4D vector: [x, y, z, w]";
    private const string RotationForm = "a rotation in degrees: a number (about z) or [x, y, z] Euler angles";
    private const string ScaleForm = "a scale: a number (the same on every axis), [x, y] (z is 1) or [x, y, z]";
    private const string ColorForm = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or { \"r\": …, \"g\": …, \"b\": …, \"a\": … } with channels from 0 to 1";

    /// <summary>
    /// ReadScale is left out: it yields a Vector3 just as ReadVector3 does, but with other defaults
    /// and a ban on zero, so it is called by name for transforms.
    /// </summary>
    public static void RegisterInto(ComponentRegistry registry)
    {
        registry.RegisterValue(static node => node.GetBoolean());
        registry.RegisterValue(static node => node.GetInt());
        registry.RegisterValue(static node => node.GetFloat());
        registry.RegisterValue(static node => node.GetDouble());
        registry.RegisterValue(static node => node.GetString());
        registry.RegisterValue(static node => ReadVector2(node));
        registry.RegisterValue(static node => ReadVector3(node));
        registry.RegisterValue(static node => ReadVector4(node));
        registry.RegisterValue(static node => ReadRotation(node));
        registry.RegisterValue(static node => ReadColor(node));
    }

    public static Vector2 ReadVector2(ContentNode node)
    {
        var v = ReadComponents(node, 2, 2, 0f, Vector2Form);
        return new Vector2(v.X, v.Y);
    }

    public static Vector3 ReadVector3(ContentNode node)
    {
        var v = ReadComponents(node, 2, 3, 0f, Vector3Form);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// All four parts are required, so the fallback of 0 never shows in the result.
    /// </summary>
    public static Vector4 ReadVector4(ContentNode node) => ReadComponents(node, 4, 4, 0f, Vector4Form);

    /// <summary>
    /// A plain 90 becomes Euler(0, 0, 90), a turn about z. The longer form needs all three angles,
    /// as an array or as an object with x, y and z.
    /// </summary>
    public static Quaternion ReadRotation(ContentNode node)
    {
        if (node.Kind == ContentNodeKind.Number)
            return Rotation.Euler(0f, 0f, node.GetFloat());
        var v = ReadComponents(node, 3, 3, 0f, RotationForm);
        return Rotation.Euler(v.X, v.Y, v.Z);
    }

    /// <summary>A scale of zero on any axis folds the object flat, and nothing could be placed under it.</summary>
    public static Vector3 ReadScale(ContentNode node)
    {
        // The number 2 gives (2, 2, 2), and [2, 3] gives (2, 3, 1): the fallback is 1 here because
        // a missing z of 0 would be refused below.
        var scale = node.Kind == ContentNodeKind.Number ? new Vector3(node.GetFloat()) : AsVector3(ReadComponents(node, 2, 3, 1f, ScaleForm));
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
            throw node.Error($"a scale of 0 on an axis folds the object flat; expected {ScaleForm}, with no 0 in it (a negative one mirrors)");
        return scale;
    }

    /// <summary>
    /// W is dropped; for a scale it holds only the fallback, since at most three parts are read.
    /// </summary>
    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// A string is parsed as hex and anything else must be an object. Red, green and blue are
    /// required there; alpha may be left out and is then 1, fully opaque.
    /// </summary>
    public static Color ReadColor(ContentNode node)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            if (!Color.TryParseHex(node.GetString(), out var parsed))
                throw node.Expected(ColorForm);
            return parsed;
        }
        node.RequireObject(ColorForm);
        node.AllowOnly("r", "g", "b", "a");
        return new Color(Channel(node, "r", null), Channel(node, "g", null), Channel(node, "b", null), Channel(node, "a", 1f));
    }

    /// <summary>
    /// A null fallback marks the channel as required. The fallback applies only to a missing
    /// channel; a written one outside 0 to 1 is an error and is not clamped.
    /// </summary>
    private static float Channel(ContentNode color, string name, float? fallback)
    {
        var node = color.Find(name);
        if (node is null)
            return fallback ?? throw color.Error($"the colour has no channel '{name}'; expected {ColorForm}");
        var value = node.GetFloat();
        if (value is < 0f or > 1f)
            throw node.Error($"the channel {value} is outside 0..1; expected {ColorForm}");
        return value;
    }

    /// <summary>Up to four numbers from an array or an object with x, y, z, w; the ones past <paramref name="required"/> may be left out.</summary>
    private static Vector4 ReadComponents(ContentNode node, int required, int allowed, float fallback, string form)
    {
        // Every slot starts at the fallback, so a part that is left out needs no further handling.
        Span<float> values = [fallback, fallback, fallback, fallback];
        string[] names = ["x", "y", "z", "w"];
        if (node.Kind == ContentNodeKind.Array)
        {
            // The count is checked before the copy, which keeps the index within the four slots,
            // as no caller allows more than four.
            if (node.Items.Count < required || node.Items.Count > allowed)
                throw node.Expected(form);
            for (var i = 0; i < node.Items.Count; i++)
                values[i] = node.Items[i].GetFloat();
        }
        else if (node.Kind == ContentNodeKind.Object)
        {
            // Only the names this vector can have are accepted, so a "z" in a 2D vector is an
            // error instead of being ignored.
            node.AllowOnly(names[..allowed]);
            for (var i = 0; i < allowed; i++)
            {
                // With two required of three allowed and a fallback of 0, { "x": 1, "y": 2 } gives
                // (1, 2, 0). { "x": 1, "z": 3 } fails at y, because index 1 is below the required
                // count.
                var item = node.Find(names[i]);
                if (item is not null)
                    values[i] = item.GetFloat();
                else if (i < required)
                    throw node.Error($"the vector has no '{names[i]}'; expected {form}");
            }
        }
        else
            throw node.Expected(form);
        return new Vector4(values[0], values[1], values[2], values[3]);
    }
}
