using Korvane.Engine.Scene;

namespace Korvane.Game.backend.services;

/// <summary>The store purchases; the purchase flows arrive with the store.</summary>
public sealed class IAPManager : Component
{
}
