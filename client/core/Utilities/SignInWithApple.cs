using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>Marks the scene object of the platform sign-in; it has no behaviour of its own.</summary>
public sealed class SignInWithApple : Behavior;
