using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Game.Party;

/// <summary>
/// The party's camera: one view over every living seat's car, from the match camera's angle. It eases its aim toward
/// the middle of the cars and zooms out smoothly as they spread, but never lets one leave the picture and never comes
/// closer than the match camera follows one car.
/// </summary>
/// <remarks>
/// Sits on the camera object beside the match camera, which is switched off while it frames. It moves after every
/// car has moved (late in the frame), so the picture drawn is the one it checked.
/// </remarks>
public sealed class SharedCamera : Behaviour
{
    /// <summary>The share of the half-view the cars may fill before the zoom aims further out.</summary>
    public const float AIM_MARGIN = 0.72f;

    /// <summary>The share no car ever passes: the zoom jumps out as far as this needs, whatever the easing says.</summary>
    public const float HARD_MARGIN = 0.9f;

    /// <summary>A car's reach around its centre, so the whole body stays inside.</summary>
    public const float CAR_RADIUS = 1.2f;

    private const float CENTRE_EASE = 2.5f;
    private const float ZOOM_EASE = 1.8f;
    private const float LOOK_ABOVE = 0.8f;

    private readonly List<Vector3> points = new(Seat.MAX_SEATS);
    private Func<IReadOnlyList<Car?>>? targets;
    private Camera? view;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 back;
    private Vector3 centre;
    private float distance;
    private bool placed;
    private float lowest = float.NegativeInfinity;

    /// <summary>The distance at which the match camera follows a car: the shared view never comes closer.</summary>
    public float MinDistance { get; private set; }

    /// <summary>The point the view aims at.</summary>
    public Vector3 Centre => centre;

    public float Distance => distance;

    /// <param name="cars">The seats' cars, asked every frame; null entries (cars out) are left out.</param>
    /// <param name="followOffset">The match camera's place behind a car, in the car's frame.</param>
    /// <param name="lowestHeight">A car below this is falling off and no longer framed; the view waits for the rest.</param>
    public void Setup(Func<IReadOnlyList<Car?>> cars, Vector3 followOffset, float lowestHeight = float.NegativeInfinity)
    {
        lowest = lowestHeight;
        targets = cars ?? throw new ArgumentNullException(nameof(cars));
        view = GameObject.GetComponent<Camera>() ?? throw new InvalidOperationException("The shared camera needs a camera on its object.");
        Vector3 toCamera = followOffset - Vector3.UnitY * LOOK_ABOVE;
        MinDistance = toCamera.Length();
        back = Vector3.Normalize(toCamera);
        rotation = Euler.LookRotation(-back, Vector3.UnitY);
        placed = false;
    }

    /// <summary>Jumps straight to the framing of the cars as they stand (a round's start).</summary>
    public void Snap()
    {
        placed = false;
        Frame(0f);
    }

    protected override void LateUpdate() => Frame(Time.DeltaTime);

    private void Frame(float dt)
    {
        if (targets is null || view is null)
        {
            return;
        }
        points.Clear();
        var cars = targets();
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] is { } car && SceneObject.Exists(car) && car.Transform.Position.Y >= lowest)
            {
                points.Add(car.Transform.Position);
            }
        }
        if (points.Count == 0)
        {
            return; // nobody left on the field: the view rests where it was
        }
        Vector3 middle = Middle(points);
        float tanHalf = MathF.Tan(view.FieldOfView * 0.5f * Euler.DEG_TO_RAD);
        Vector2 size = view.PixelSize;
        float aspect = size.X / MathF.Max(1f, size.Y);
        if (!placed)
        {
            centre = middle;
            distance = MathF.Max(MinDistance, RequiredDistance(points, centre, rotation, tanHalf, aspect, AIM_MARGIN, CAR_RADIUS));
            placed = true;
        }
        else
        {
            centre += (middle - centre) * Math.Clamp(CENTRE_EASE * dt, 0f, 1f);
            float aim = MathF.Max(MinDistance, RequiredDistance(points, centre, rotation, tanHalf, aspect, AIM_MARGIN, CAR_RADIUS));
            distance += (aim - distance) * Math.Clamp(ZOOM_EASE * dt, 0f, 1f);
        }
        // the easing may lag behind a car that shoots off: never so far that it leaves the picture
        distance = MathF.Max(distance, MathF.Max(MinDistance, RequiredDistance(points, centre, rotation, tanHalf, aspect, HARD_MARGIN, CAR_RADIUS)));
        Transform.SetPositionAndRotation(centre + Vector3.UnitY * LOOK_ABOVE + back * distance, rotation);
    }

    /// <summary>The middle of the box around the points.</summary>
    public static Vector3 Middle(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        Vector3 min = points[0];
        Vector3 max = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// How far back along the view a camera aimed at <paramref name="centre"/> (plus the look height) must stand for
    /// every point, grown by <paramref name="radius"/>, to lie within <paramref name="margin"/> of the half-view both ways.
    /// </summary>
    /// <param name="tanHalfVertical">Tangent of half the vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public static float RequiredDistance(IReadOnlyList<Vector3> points, Vector3 centre, Quaternion rotation, float tanHalfVertical, float aspect,
        float margin, float radius)
    {
        ArgumentNullException.ThrowIfNull(points);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 aim = centre + Vector3.UnitY * LOOK_ABOVE;
        float tanV = tanHalfVertical * margin;
        float tanH = tanHalfVertical * aspect * margin;
        float need = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 q = points[i] - aim;
            float x = MathF.Abs(Vector3.Dot(q, right)) + radius;
            float y = MathF.Abs(Vector3.Dot(q, up)) + radius;
            float z = Vector3.Dot(q, forward);
            // depth of the point is distance + z, and |x| must fit in depth · tanH (likewise y)
            need = MathF.Max(need, MathF.Max(x / tanH, y / tanV) - z);
        }
        return need;
    }
}
