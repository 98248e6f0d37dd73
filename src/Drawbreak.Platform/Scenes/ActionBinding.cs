using System.Reflection;

namespace Drawbreak.Platform.Scenes;

/// <summary>One entry of a configurable event: a component and one of its marked actions, with
/// the argument the binding gives it (if the action takes one).</summary>
public sealed class ActionBinding
{
    private ActionBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    public string ActionName => Method.Name;

    public object? Argument { get; }

    /// <summary>Binds <paramref name="actionName"/> of <paramref name="target"/>. Throws
    /// <see cref="ArgumentException"/> with the reason when the method does not exist, is not
    /// marked as an action, or the argument does not fit it.</summary>
    public static ActionBinding Create(Component target, string actionName, object? argument = null)
    {
        var method = FindAction(target.GetType(), actionName, out var reason)
            ?? throw new ArgumentException(reason);
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            if (argument is not null)
                throw new ArgumentException($"action {target.GetType().Name}.{actionName} takes no argument");
            return new ActionBinding(target, method, null);
        }
        var type = parameters[0].ParameterType;
        var converted = ConvertArgument(argument, type)
            ?? throw new ArgumentException($"action {target.GetType().Name}.{actionName} takes a {type.Name} argument");
        return new ActionBinding(target, method, converted);
    }

    /// <summary>The marked action of that name on the type, or null with the reason.</summary>
    public static MethodInfo? FindAction(Type type, string actionName, out string reason)
    {
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == actionName)
            .ToArray();
        if (candidates.Length == 0)
        {
            reason = $"{type.Name} has no action '{actionName}'";
            return null;
        }
        var marked = candidates.Where(m => m.GetCustomAttribute<ActionAttribute>() is not null).ToArray();
        if (marked.Length == 0)
        {
            reason = $"{type.Name}.{actionName} is not marked as an action and cannot be bound from content";
            return null;
        }
        var usable = marked.Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length <= 1
            && m.GetParameters().All(p => IsArgumentType(p.ParameterType))).ToArray();
        if (usable.Length != 1)
        {
            reason = $"{type.Name}.{actionName} must be exactly one void method with no argument or one int, float, bool or string argument";
            return null;
        }
        reason = "";
        return usable[0];
    }

    /// <summary>The same binding aimed at another component (used by copies of objects).</summary>
    public ActionBinding Retarget(Component target) => new(target, Method, Argument);

    public void Invoke() => Method.Invoke(Target, Argument is null ? null : [Argument]);

    private static bool IsArgumentType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string);

    private static object? ConvertArgument(object? value, Type type)
    {
        return value switch
        {
            null => null,
            _ when type == typeof(string) => value as string,
            bool b when type == typeof(bool) => b,
            int i when type == typeof(int) => i,
            long l when type == typeof(int) && l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i when type == typeof(float) => (float)i,
            long l when type == typeof(float) => (float)l,
            float f when type == typeof(float) => f,
            double d when type == typeof(float) => (float)d,
            _ => null,
        };
    }

    public override string ToString() => $"{Target.Name}.{Target.GetType().Name}.{ActionName}";
}
