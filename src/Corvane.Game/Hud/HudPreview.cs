using System.Numerics;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Hud;

/// <summary>
/// Puts the HUD of a preview scene into one of its states at the first frame, so each window can be looked at and
/// screenshotted on its own ("test_hud" scenes; the level's own count of its bandits draws the posters): the start
/// window, the play window with a counter,
/// a hit marker and the health bar after three hits, the win window counting up, the lose window, or the settings.
/// </summary>
public class HudPreview : Behaviour
{
    /// <summary>Which state to show.</summary>
    public enum Stage { start, play, win, lose, settings }

    /// <summary>The state shown (the start window by default).</summary>
    public Stage stage = Stage.start;

    /// <summary>Money in the wallet while previewing.</summary>
    public int money = 500;

    private bool _done;
    private Transform? _shooter;

    protected override void OnUpdate()
    {
        // The hit marker is lit again every frame, so a screenshot finds it whatever the frame times were.
        if (_shooter is not null) MainUI.mainUI?.setDamageHeroUI(_shooter);
        if (_done) return;
        _done = true;
        var ui = MainUI.mainUI ?? throw new InvalidOperationException($"'{Owner.Path}' (HudPreview) needs a HUD in its scene");
        var gc = GameControll.gameControll!;
        gc.Money = money;
        ui.setMoney();
        switch (stage)
        {
            case Stage.start:
                break;
            case Stage.play:
                ui.wantedWindows!.SetActive(false);
                ui.shotWindows!.SetActive(true);
                ui.reloadLvlBtn?.SetActive(true);
                ui.setEnemySecondTextUI(3, 1, false);
                ui.setAmoUI(gc.isTommyGanLevel ? 37 : 3);
                var bar = ui.shotWindows.FindChild("Health")!.GetComponent<HeroHealBar>()!;
                int hp = gc.maxHPHero;
                for (int hit = 0; hit < 3; hit++) hp -= gc.maxHPHero / 8;
                bar.setUIBar(hp, gc.maxHPHero);
                var cam = Camera.FindMain(Runtime);
                if (cam is not null)
                {
                    var shooter = Runtime.CreateObject("preview_shooter");
                    shooter.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 10f - cam.Transform.Right * 4f + cam.Transform.Up * 3f;
                    _shooter = shooter.Transform;
                }
                break;
            case Stage.win:
                ui.setEnemyFirstTextUI(3, 3, false);
                ui.wantedWindows!.SetActive(false);
                ui.shotWindows!.SetActive(true);
                ui.winUI(100, 25);
                break;
            case Stage.settings:
                ui.showSettingUI();
                break;
            case Stage.lose:
                ui.setEnemySecondTextUI(2, 1, false);
                ui.wantedWindows!.SetActive(false);
                ui.shotWindows!.SetActive(true);
                ui.showLoseUI();
                break;
        }
    }
}
