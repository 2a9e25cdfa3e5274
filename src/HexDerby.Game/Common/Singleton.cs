using HexDerby.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Common;

/// <summary>A scene behaviour of which one instance is reachable globally through <see cref="Instance"/>.</summary>
/// <remarks>
/// Creating an object registers it; destroying any object of the type clears the registration. A second object of the
/// same type logs an error and takes the place of the first.
/// </remarks>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    public static T? Instance
    {
        get => instance;
        private set => instance = value;
    }

    protected override void Awake()
    {
        if (instance is not null)
        {
            Log.LogError("There is another instance of {0} object in the scene.", typeof(T).Name);
        }
        Instance = (T)this;
    }

    protected override void OnDestroy() => Instance = null;
}
