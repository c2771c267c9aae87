using Quarn.Client.Core.Factories;

namespace Quarn.Client.Core.Lighting;

/// <summary>Light sprites by name from the object factory's named pools.</summary>
public static class LightFactory
{
    public static Light? Get(string name)
    {
        var light = ObjectFactory.Get<Light>(name);
        if (light != null)
        {
            light.Name = name;
        }
        return light;
    }

    public static void Return(Light? light)
    {
        if (light != null)
        {
            ObjectFactory.Return(light.Name, light);
        }
    }
}
