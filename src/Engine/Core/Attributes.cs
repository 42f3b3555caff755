namespace Handheld.Engine;

/// <summary>Per-type execution order: lower runs first in Awake, Start, Update, LateUpdate and FixedUpdate. Default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Adds the listed components to the object (when missing) whenever this one is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;

    internal static void Apply(SceneObject o, Type type)
    {
        foreach (RequireComponentAttribute a in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var t in a.Types)
                if (o.GetComponent(t) is null) o.AddComponent(t);
    }
}
