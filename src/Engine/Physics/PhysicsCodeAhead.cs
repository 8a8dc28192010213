using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Compiles the physics library's own code on the thread pool before the first step needs it. The precompiled
/// image leaves out the library's hand-optimised methods (always compiled fully optimised, several milliseconds
/// each) and its hardware-vector code, so a new world's first steps would otherwise compile them on the frame
/// loop. Compiling runs none of the library's code, so nothing it computes changes.
/// </summary>
public static class PhysicsCodeAhead
{
    /// <summary>Starts compiling; the returned task ends when every method is compiled.</summary>
    public static Task Start() => Task.Run(CompileAll);

    private static void CompileAll()
    {
        Type[] types = typeof(World).Assembly.GetTypes();

        // The fully optimised methods first: they are the ones that cost most on the frame loop.
        CompileWhere(types, optimisedOnly: true);
        CompileWhere(types, optimisedOnly: false);
    }

    private static void CompileWhere(Type[] types, bool optimisedOnly)
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (Type type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                MethodImplAttributes impl = method.MethodImplementationFlags;
                bool optimised = impl.HasFlag(MethodImplAttributes.AggressiveOptimization);
                if (optimised != optimisedOnly || method.IsAbstract || method.ContainsGenericParameters
                    || (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
                    || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                {
                    continue;
                }

                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }
}
