/*
 * Offers two health bar calls whose empty bodies change nothing.
 */
using Corvane.Engine;

namespace Corvane.Game.Hud;

/// <summary>The hero's health bar.</summary>
public class HeroHealBar : Behaviour
{
    public void setUIBar(int currHP, int maxHP) { }
    public void enabledBar() { }
}
