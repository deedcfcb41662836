using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Control;

/// <summary>
/// Builds the in-match controls under a UI root and binds them to a <see cref="Controller"/>: the move pad at
/// the bottom left, attack and jump at the bottom right (shown once a touch arrives), the three power-ups in a
/// row along the bottom (round buttons, pressed with the mouse or a touch). The pad becomes the controller's
/// <c>moveJoystick</c>.
/// </summary>
public static class ControlPanel
{
    public const float PadRadius = 86f, AttackRadius = 62f, JumpRadius = 46f, PowerUpRadius = 30f;
    public static readonly Vector2 PadAt = new(150, 590), AttackAt = new(1160, 604), JumpAt = new(1030, 646);
    // the power-ups sit in a row over the kill zone's void at the bottom, left of jump: off the playing area,
    // and clear of the pad and the big buttons when a touch brings those up
    public static readonly Vector2 HealAt = new(800, 688), ImmoAt = new(868, 688), FreezeAt = new(936, 688);
    // the pad catches a press a little outside its ring
    const float PadTouchArea = 2.6f;

    public static Node Build(UiSystem ui, Controller c)
    {
        var panel = ui.Root.AddChild("ControlPanel");
        var padNode = panel.AddChild("bt_move");
        padNode.LocalPosition = new Vector3(PadAt, 0);
        var pad = padNode.AddComponent(new UIGamePad { joystickRadius = PadRadius, Size = new Vector2(PadRadius * PadTouchArea) });
        pad.center = padNode.AddChild("Center");
        pad.joystickNum = padNode.AddChild("Knob");
        pad.PlaceCentre(PadAt);
        var old = c.moveJoystick;
        if (old != null) pad.SetExternal(old.Value);
        c.moveJoystick = pad;

        var attack = Round(panel, "bt_attack", AttackAt, AttackRadius, Palette.Flare, Palette.FlareLip);
        attack.OnPress += c.OnHoldButtonAttack;
        attack.OnRelease += c.OnReleaseButtonAttack;
        c.punchIcon = Icon(attack, ControlGlyph.Fist, AttackRadius, null).Node;
        c.shootIcon = Icon(attack, ControlGlyph.Gun, AttackRadius, null).Node;
        c.ShowAttackIcon(c.fighting?.hasWeapon ?? false);

        var jump = Round(panel, "bt_jump", JumpAt, JumpRadius, Palette.Slate, Palette.SlateLip);
        jump.OnPress += c.Jump;
        Icon(jump, ControlGlyph.Jump, JumpRadius, null);

        var heal = Round(panel, "bt_heal", HealAt, PowerUpRadius, Palette.Good, Palette.GoodLip);
        heal.OnClick += c.UseHealthPowerUp;
        Icon(heal, ControlGlyph.Heal, PowerUpRadius, () => PersistenData.HealPowerUps);
        var immo = Round(panel, "bt_immortal", ImmoAt, PowerUpRadius, Palette.Gold, Palette.GoldRim);
        immo.OnClick += c.UseImmoPowerUp;
        Icon(immo, ControlGlyph.Shield, PowerUpRadius, () => PersistenData.ImmoPowerUps);
        var freeze = Round(panel, "bt_freeze", FreezeAt, PowerUpRadius, Palette.Ice, Palette.Darker(Palette.Ice, 0.4f));
        freeze.OnClick += c.UseFreezePowerUp;
        Icon(freeze, ControlGlyph.Freeze, PowerUpRadius, () => PersistenData.FreezePowerUps);
        // the pad and the big buttons only for fingers: on a desktop they would cover the fighters
        var touch = panel.AddComponent(new TouchControls { touchOnly = new[] { padNode, attack.Node, jump.Node } });
        touch.Apply();
        return panel;
    }

    static Button Round(Node panel, string name, Vector2 at, float r, Color face, Color lip)
    {
        var n = panel.AddChild(name);
        n.LocalPosition = new Vector3(at, 0);
        return n.AddComponent(new Button { Size = new Vector2(2 * r), Radius = r, FaceColor = face, LipColor = lip });
    }

    static ControlIcon Icon(Button b, ControlGlyph glyph, float r, Func<int>? count)
    {
        var n = b.Node.AddChild(glyph.ToString());
        // a little above the centre: the lip takes the bottom of the face
        n.LocalPosition = new Vector3(0, -3f, 0);
        return n.AddComponent(new ControlIcon { Glyph = glyph, Count = count, button = b, Size = new Vector2(r * 1.1f) });
    }
}
