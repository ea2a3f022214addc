using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Effects;

namespace Kerbside.Game.Street;

/// <summary>The component on a live car model's scene object: it hears the body's contacts and owns its skid marks.</summary>
public sealed class CarModel : Component, ICollisionListener, ISkidOwner
{
    public VehicleSkin? skin;

    public bool IsSkidding => skin?.skidding ?? false;

    public void OnCollisionEnter(Collision collision) => skin?.OnContact(collision);

    public void OnCollisionExit(Collision collision)
    {
    }
}
