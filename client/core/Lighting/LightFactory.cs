/*
 * Takes light sprites from the object factory's named pools and hands them back, letting null pass
 * through both ways.
 */
using Quarn.Client.Core.Factories;

namespace Quarn.Client.Core.Lighting;

/// <summary>Light sprites by name from the object factory's named pools.</summary>
public static class LightFactory
{
    public static LightSource? Get(string name)
    {
        var light = ObjectFactory.Get<LightSource>(name);
        if (light != null)
        {
            // Return picks the pool by this name, so it must stay unchanged until then.
            light.Name = name;
        }
        return light;
    }

    public static void Return(LightSource? light)
    {
        if (light != null)
        {
            ObjectFactory.Return(light.Name, light);
        }
    }
}
