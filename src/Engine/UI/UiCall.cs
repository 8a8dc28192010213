using System.Reflection;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// A handler named in a scene file: a public method of a component on an object, for example
/// <c>{ "target": { "ref": "hud" }, "component": "GameMainUI", "method": "OnClickMenuPopup" }</c>. Buttons call it
/// without arguments; switches pass their new state when the method takes one bool. A copied template gets its own
/// calls, aimed at the copied objects.
/// </summary>
[Serializable]
public sealed class UiCall
{
    [Stored]
    private SceneObject? target;

    [Stored]
    private string component = "";

    [Stored]
    private string method = "";

    private MethodInfo? resolved;
    private Component? resolvedOn;

    public SceneObject? Target
    {
        get => target;
        set => target = value;
    }

    public string Component
    {
        get => component;
        set => component = value;
    }

    public string Method
    {
        get => method;
        set => method = value;
    }

    /// <summary>Calls the method; a missing object, component or method is logged with <paramref name="caller"/>.</summary>
    internal void Invoke(string caller, bool? state)
    {
        if (target is null || !target.IsAlive)
        {
            Log.Error($"{caller}: the handler's object is gone ({component}.{method})");
            return;
        }

        if (resolvedOn is null || !resolvedOn.IsAlive || resolved is null)
        {
            Type? type = ComponentTypes.Find(component);
            resolvedOn = type is null ? null : target.GetComponent(type);
            resolved = resolvedOn is null ? null : FindMethod(resolvedOn.GetType());
            if (resolved is null)
            {
                Log.Error($"{caller}: object '{target.Name}' has no component '{component}' with a public method '{method}'");
                return;
            }
        }

        try
        {
            resolved.Invoke(resolvedOn, resolved.GetParameters().Length == 1 ? [state ?? false] : null);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{caller}: {component}.{method} failed: {e.InnerException}");
        }
    }

    private MethodInfo? FindMethod(Type type)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] parameters = m.GetParameters();
            if (m.Name == method && (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(bool))))
            {
                return m;
            }
        }

        return null;
    }
}
