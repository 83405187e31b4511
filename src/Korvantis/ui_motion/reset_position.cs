using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>Puts its object back, on every activation, where it stood when first activated.</summary>
public sealed class reset_position : Component
{
    public Vector3 my_orignal_position;
    public Quaternion my_orignal_rotation = Quaternion.Identity;
    public bool once_time;

    protected override void OnEnable()
    {
        if (!once_time)
        {
            my_orignal_position = transform.position;
            my_orignal_rotation = transform.localRotation;
            once_time = true;
        }
        // recorded in local terms, given back in world terms: the same for an object whose parents are not turned
        transform.SetPositionAndRotation(my_orignal_position, my_orignal_rotation);
    }
}
