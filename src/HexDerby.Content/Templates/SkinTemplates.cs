using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Content.Templates;

/// <summary>
/// The car skins: the skin visuals' bodies and wheels, with steering pivots for the front wheels and a
/// <see cref="CarView"/> that tells the car which parts to animate. The skin's origin is the car's bottom centre.
/// </summary>
public static class SkinTemplates
{
    /// <summary>Every skin template: the ordinary ones in shop order, then the seasonal ones.</summary>
    /// <remarks>The bodies come from the car-skin visuals; this adds the steering pivots and the view the car animates.</remarks>
    public static IEnumerable<Template> CreateAll()
    {
        foreach (var info in CarSkins.All)
        {
            string name = info.Name;
            yield return new Template(name, () => Compose(CarSkins.BuildSkin(name)));
        }
    }

    // front wheels get a pivot of their own to steer about, so steering never reads back a spun wheel's angles
    private static SceneObject Compose(SceneObject skin)
    {
        var t = skin.Transform;
        var body = t.Find(CarSkins.BODY)?.GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"Skin '{skin.Name}' has no '{CarSkins.BODY}' renderer.");
        string[] names = { CarSkins.WHEEL_FRONT_LEFT, CarSkins.WHEEL_FRONT_RIGHT, CarSkins.WHEEL_REAR_LEFT, CarSkins.WHEEL_REAR_RIGHT };
        var spinning = new Transform[names.Length];
        var turning = new Transform[2];
        for (int i = 0; i < names.Length; i++)
        {
            var wheel = t.Find(names[i]) ?? throw new InvalidOperationException($"Skin '{skin.Name}' has no wheel '{names[i]}'.");
            spinning[i] = wheel;
            if (i < 2)
            {
                var pivot = new SceneObject(names[i] + " Steer");
                pivot.Transform.SetParent(t, worldPositionStays: false);
                pivot.Transform.LocalPosition = wheel.LocalPosition;
                wheel.SetParent(pivot.Transform, worldPositionStays: false);
                wheel.LocalPosition = Vector3.Zero;
                turning[i] = pivot.Transform;
            }
        }
        skin.AddComponent<CarView>().Author(body, turning, spinning);
        return skin;
    }
}
