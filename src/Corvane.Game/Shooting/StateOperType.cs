namespace Corvane.Game.Shooting;

/// <summary>What the sniper operator is doing.</summary>
public enum StateOperType { idle = 0, aiming = 1, runningToAim = 2, runningToCover = 3, impact = 4 }
