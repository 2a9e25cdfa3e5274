using HexDerby.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Common;

/// <summary>
/// A scene behaviour of which one instance is reachable through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// An object registers itself when it wakes and clears the slot when it is destroyed, even when a newer instance has
/// taken the slot since; a second instance replaces the first after an error in the log.
/// </remarks>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    public static T? Instance
    {
        get => instance;
        private set
        {
            if (instance is not null && value is not null)
            {
                value.Log.LogError("There is another instance of {0} object in the scene.", typeof(T).Name);
            }
            instance = value;
        }
    }

    protected override void Awake() => Instance = (T)this;

    protected override void OnDestroy() => Instance = null;
}
