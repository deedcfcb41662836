using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Input;

namespace Ragline.Control;

/// <summary>
/// Keyboard and gamepad feed the same operations as the on-screen pad and buttons: A/D or ←/→ (or the
/// left stick) give the pad's x, W/↑/Space (pad A) jump, J or the right mouse button (pad X or right trigger) hold attack, 1/2/3
/// (left shoulder, right shoulder, Y) the power-ups and Esc (Start) pauses.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    public const float StickDeadZone = 0.25f;

    public Controller? controller;
    public bool paused;

    protected override void Update(float dt) => Apply(Scene.Input);

    public void Apply(InputState input)
    {
        var c = controller;
        if (c == null) return;
        float x = 0f;
        if (input.KeyDown(Key.A) || input.KeyDown(Key.Left)) x -= 1f;
        if (input.KeyDown(Key.D) || input.KeyDown(Key.Right)) x += 1f;
        bool attack = input.KeyDown(Key.J) || input.SecondaryDown;
        bool jump = input.KeyPressed(Key.W) || input.KeyPressed(Key.Up) || input.KeyPressed(Key.Space);
        bool p1 = input.KeyPressed(Key.One), p2 = input.KeyPressed(Key.Two), p3 = input.KeyPressed(Key.Three);
        bool pause = input.KeyPressed(Key.Escape);
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            if (!input.PadAvailable(p)) continue;
            float sx = input.PadAxisValue(p, PadAxis.LeftX);
            if (MathF.Abs(sx) > StickDeadZone && x == 0f) x = sx;
            if (input.PadDown(p, PadButton.DpadLeft)) x = -1f;
            if (input.PadDown(p, PadButton.DpadRight)) x = 1f;
            jump |= input.PadPressed(p, PadButton.FaceDown);
            attack |= input.PadDown(p, PadButton.FaceLeft) || input.PadDown(p, PadButton.RightTrigger) || input.PadAxisValue(p, PadAxis.RightTrigger) > 0.5f;
            p1 |= input.PadPressed(p, PadButton.LeftShoulder);
            p2 |= input.PadPressed(p, PadButton.RightShoulder);
            p3 |= input.PadPressed(p, PadButton.FaceUp);
            pause |= input.PadPressed(p, PadButton.Start);
        }
        c.moveJoystick?.SetExternal(new Vector2(x, 0f));
        if (pause) TogglePause();
        if (paused) return;
        if (jump) c.Jump();
        if (attack != keyAttack)
        {
            keyAttack = attack;
            if (attack) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack();
        }
        if (p1) c.UseHealthPowerUp();
        if (p2) c.UseImmoPowerUp();
        if (p3) c.UseFreezePowerUp();
    }

    bool keyAttack;

    void TogglePause()
    {
        var g = Game.instance;
        paused = !paused;
        if (g != null) { if (paused) g.PauseGame(); else g.ResumeGame(); }
        else Clock.TimeScale = paused ? 0f : 1f;
    }
}
