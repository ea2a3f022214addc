using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Game.Widgets;

/// <summary>
/// Shows one car as a 3D model inside an interface rectangle: a screen only says "show car X here".
/// <code>
/// var view = CarModelView.Create(cell, "Car");   // a child filling the cell (or AddComponent on any rectangle)
/// view.Show(skin);                                // or view.Show("Pebble"); Show(null) empties it
/// view.turning = true;                            // slowly turns on its turntable
/// </code>
/// The model sits by the car's <see cref="VehicleSkin.uiScale"/>, <see cref="VehicleSkin.uiPosition"/> and
/// <see cref="VehicleSkin.uiRotation"/>, authored for a square of <see cref="CellSize"/> canvas units and grown
/// with the rectangle's shorter side (<see cref="zoom"/> multiplies that). It is drawn in the interface's order,
/// fades with canvas groups, moves and scales with its rectangle and is clipped by a scrolling list.
/// </summary>
public sealed class CarModelView : Component
{
    /// <summary>The side of the square the catalogue's placements are authored for.</summary>
    public const float CellSize = 60f;

    /// <summary>A full turn in 10 s.</summary>
    public const float DefaultTurnSpeed = 36f;

    private UiModel? _model;
    private GameObject? _holder;
    private float _zoom = 1f;

    // Seen from above (a car driving across the interface) instead of on its turntable pose.
    private bool _fromAbove;
    private float _length;
    private float _elevation;
    private float _modelLength = 1f;

    /// <summary>The car shown, or none.</summary>
    public VehicleSkin? skin { get; private set; }

    /// <summary>The model object shown (under the holder), or none.</summary>
    public GameObject? car_object { get; private set; }

    /// <summary>The engine element that draws the model (light, camera, turn).</summary>
    public UiModel model => _model ??= GetComponent<UiModel>() ?? GameObject.AddComponent<UiModel>();

    /// <summary>Degrees per second while <see cref="turning"/>.</summary>
    public float turnSpeed = DefaultTurnSpeed;

    /// <summary>The model turns slowly about its own up axis.</summary>
    public bool turning
    {
        get => model.SpinSpeed != 0f;
        set => model.SpinSpeed = value ? turnSpeed : 0f;
    }

    /// <summary>Extra size on top of fitting the rectangle, with the car's offset grown alike.</summary>
    public float zoom
    {
        get => _zoom;
        set
        {
            _zoom = float.IsFinite(value) && value > 0f ? value : 1f;
            Place();
        }
    }

    /// <summary>A view filling a new child of the parent.</summary>
    public static CarModelView Create(UiRect parent, string name = "CarModel")
    {
        var rect = UiRect.Create(name, parent).Stretch();
        return rect.GameObject.AddComponent<CarModelView>();
    }

    protected override void Awake()
    {
        var m = model;
        m.ReferenceSize = CellSize;
    }

    /// <summary>Shows the catalogue car of that name; false (and empty) when there is none.</summary>
    public bool Show(string? carName)
    {
        var found = CarCatalogue.Current.FindPlayerCar(carName);
        Show(found);
        return found is not null;
    }

    /// <summary>
    /// Shows the car as it drives across the interface, seen from above and behind by
    /// <paramref name="elevation"/> degrees (90 straight down), its length <paramref name="length"/>
    /// canvas units along the rectangle's height, nose up; <see cref="heading"/> turns it about its
    /// own up axis.
    /// </summary>
    public void ShowFromAbove(VehicleSkin car, float length, float elevation)
    {
        var again = _fromAbove && ReferenceEquals(car, skin) && car_object is not null;
        _fromAbove = true;
        _length = length;
        _elevation = elevation;
        model.ReferenceSize = 0f;
        model.SpinSpeed = 0f;
        if (!again)
        {
            Build(car);
        }
        Place();
    }

    /// <summary>Where the nose points, in degrees counter-clockwise from up (for a car shown from above).</summary>
    public float heading
    {
        get => -model.SpinAngle;
        set => model.SpinAngle = float.IsFinite(value) ? -value : 0f;
    }

    /// <summary>Shows the car model (a fresh copy of its art), or nothing for none.</summary>
    public void Show(VehicleSkin? car)
    {
        if (_fromAbove)
        {
            _fromAbove = false;
            model.ReferenceSize = CellSize;
            model.SpinAngle = 0f;
            Build(car);
            Place();
            return;
        }
        if (ReferenceEquals(car, skin) && (car is null || car_object is not null))
        {
            return;
        }
        Build(car);
        Place();
    }

    private void Build(VehicleSkin? car)
    {
        if (_holder is not null)
        {
            _holder.Destroy();
            _holder = null;
        }
        car_object = null;
        skin = car;
        if (car is null)
        {
            return;
        }
        _holder = new GameObject("CarHolder", Transform) { Layer = RenderLayers.Interface };
        car_object = CarModelBuilder.BuildForInterface(car, _holder.Transform);
        _holder.SetLayerRecursively(RenderLayers.Interface);
        if (_fromAbove)
        {
            // turned about its middle: the body's box is centred on the holder
            var body = car_object.GetComponentInChildren<MeshRenderer>();
            if (body?.Mesh is { } mesh)
            {
                var lo = mesh.BoundsMin;
                var hi = mesh.BoundsMax;
                car_object.Transform.LocalPosition = -(lo + hi) * 0.5f;
                _modelLength = MathF.Max(0.01f, hi.Z - lo.Z);
            }
        }
    }

    private void Place()
    {
        if (_holder is null || skin is null)
        {
            return;
        }
        var t = _holder.Transform;
        if (_fromAbove)
        {
            t.LocalScale = new Vector3(_length / _modelLength);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_elevation * Mathf.Deg2Rad);
            return;
        }
        t.LocalScale = new Vector3(skin.uiScale * _zoom);
        t.LocalPosition = skin.uiPosition * _zoom;
        t.LocalRotation = Mathf.Euler(skin.uiRotation);
    }
}
