/*
 * Guards the engine's public API against exposing types of the Jitter2 physics library. It walks
 * the exported types by reflection, passes their base types, interfaces and member signatures to a
 * recursive check, and collects the offenders in one list. The assertion comes last, so a failure
 * names them all.
 */
using System.Reflection;

namespace HexDerby.Engine.Tests.Physics;

public sealed class PublicSurfaceTests
{
    /// <summary>
    /// NonPublic is needed to find protected members, which derived classes can see; private and
    /// internal ones are filtered out later. DeclaredOnly leaves inherited members to the type that
    /// declares them.
    /// </summary>
    private const BindingFlags VISIBLE = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void NoJitterTypeShowsInTheEnginesPublicSurface()
    {
        var leaks = new List<string>();
        foreach (var type in typeof(GameEngine).Assembly.GetExportedTypes())
        {
            Check(type.BaseType, type.FullName + " base", leaks);
            foreach (var i in type.GetInterfaces())
            {
                Check(i, type.FullName + " interface", leaks);
            }
            foreach (var member in type.GetMembers(VISIBLE))
            {
                string where = type.FullName + "." + member.Name;
                switch (member)
                {
                    case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                        Check(f.FieldType, where, leaks);
                        break;
                    case PropertyInfo p when IsVisible(p.GetMethod) || IsVisible(p.SetMethod):
                        Check(p.PropertyType, where, leaks);
                        break;
                    // Constructors come through here too, but only a MethodInfo has a return type.
                    case MethodBase m when IsVisible(m):
                        if (m is MethodInfo mi)
                        {
                            Check(mi.ReturnType, where, leaks);
                        }
                        foreach (var parameter in m.GetParameters())
                        {
                            Check(parameter.ParameterType, where, leaks);
                        }
                        break;
                    case EventInfo e when IsVisible(e.AddMethod):
                        Check(e.EventHandlerType, where, leaks);
                        break;
                }
            }
        }
        Assert.Empty(leaks);
    }

    private static bool IsVisible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);

    private static void Check(Type? type, string where, List<string> leaks)
    {
        if (type is null)
        {
            return;
        }
        // Arrays, by-ref parameters and pointers are unwrapped first. A List<T>[] is not itself
        // generic, so its arguments would otherwise be missed.
        if (type.HasElementType)
        {
            Check(type.GetElementType(), where, leaks);
            return;
        }
        if (type.Assembly.GetName().Name == "Jitter2")
        {
            leaks.Add($"{where}: {type.FullName}");
        }
        // A library type may hide inside a harmless generic, so the arguments are checked to any
        // depth.
        if (type.IsGenericType)
        {
            foreach (var arg in type.GetGenericArguments())
            {
                Check(arg, where, leaks);
            }
        }
    }
}
