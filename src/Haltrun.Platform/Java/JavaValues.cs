using System.Globalization;

namespace Haltrun.Platform;

/// <summary>How values cross the bridge: arrays are copied, objects travel as handles, numbers widen or narrow to the asked type.</summary>
internal static class JavaValues
{
    /// <summary>Arguments as the Java side sees them: arrays copied, handles passed as they are.</summary>
    public static object?[] Incoming(object?[]? args)
    {
        if (args is null || args.Length == 0) return Array.Empty<object?>();
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) copy[i] = args[i] is Array a ? CopyArray(a) : args[i];
        return copy;
    }

    /// <summary>A value kept on the Java side (a field): objects by identity, so the caller may dispose its handle.</summary>
    public static object? ToStored(object? value, string member) => value switch
    {
        JavaObject handle => handle.Target(member),
        Array a => CopyArray(a),
        _ => value,
    };

    /// <summary>A value from the Java side turned into <typeparamref name="T"/>; objects come back as new handles the caller owns.</summary>
    public static T Outgoing<T>(object? value, string className, string member)
        => (T)Outgoing(value, typeof(T), className, member)!;

    private static object? Outgoing(object? value, Type target, string className, string member)
    {
        if (value is null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) is not null) return null;
            throw new JavaBridgeException(className, member, $"returned null, which cannot become {target.Name}.");
        }
        if (value is JavaInstance instance)
        {
            if (target == typeof(JavaObject) || target == typeof(object)) return new JavaObject(instance);
            throw new JavaBridgeException(className, member, $"returned a Java object of {instance.Definition.Name}, which cannot become {target.Name}.");
        }
        if (value is JavaObject handle) return Outgoing(handle.Target(member), target, className, member);
        if (value is Array array && target.IsArray)
        {
            var element = target.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) result.SetValue(Outgoing(array.GetValue(i), element, className, member), i);
            return result;
        }
        if (value is Array copied && target == typeof(object)) return CopyArray(copied);
        if (target.IsInstanceOfType(value)) return value;
        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (value is IConvertible && (underlying.IsPrimitive || underlying == typeof(string) || underlying == typeof(decimal)))
        {
            try { return Convert.ChangeType(value, underlying, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new JavaBridgeException(className, member, $"returned {value.GetType().Name} {value}, which cannot become {target.Name}.", e);
            }
        }
        throw new JavaBridgeException(className, member, $"returned {value.GetType().Name}, which cannot become {target.Name}.");
    }

    private static Array CopyArray(Array a)
    {
        var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
        Array.Copy(a, copy, a.Length);
        return copy;
    }
}
