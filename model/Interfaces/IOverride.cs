using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Interfaces;

/// <summary>A map's change to one placed object; its kind is stored before its body.</summary>
public interface IOverride : ISerializable
{
    OverrideType Type { get; }
}
