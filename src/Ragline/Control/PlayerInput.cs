using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Input;

namespace Ragline.Control;

/// <summary>
/// Keyboard and gamepad feed the same operations as the on-screen pad and buttons: A/D or ←/→ (or the
/// left stick) give the pad's x, W/↑/Space (pad A) jump, J or the right mouse button (pad X or right trigger) hold attack, 1/2/3
/// (left shoulder, right shoulder, Y) the power-ups and Esc (Start) pauses — until the player rebinds them
/// on the controls screen (<see cref="InputBindings"/>).
/// </summary>
public sealed class PlayerInput : Behaviour
{
    public const float StickDeadZone = 0.25f;

    public Controller? controller;
    public bool paused;
    /// <summary>The mouse aims for this long after it last moved (real seconds); a stick pushed past the dead zone aims while pushed.</summary>
    public const float MouseAimSeconds = 2f;
    /// <summary>Where the match looks from: turns the cursor into a point in the arena (none: no mouse aim).</summary>
    public Ragline.Platform.Render.Camera? camera;
    Vector2 lastPointer;
    double mouseMovedAt = double.NegativeInfinity;

    protected override void Update(float dt) => Apply(Scene.Input);

    public void Apply(InputState input)
    {
        var c = controller;
        if (c == null) return;
        // the player's stored controls; their defaults are the keys and buttons listed above
        var b = InputBindings.Current;
        float x = 0f;
        if (b.KeyDown(input, GameAction.MoveLeft)) x -= 1f;
        if (b.KeyDown(input, GameAction.MoveRight)) x += 1f;
        bool attack = b.KeyDown(input, GameAction.Attack);
        bool jump = b.KeyPressed(input, GameAction.Jump);
        bool p1 = b.KeyPressed(input, GameAction.PowerUp1), p2 = b.KeyPressed(input, GameAction.PowerUp2), p3 = b.KeyPressed(input, GameAction.PowerUp3);
        bool pause = b.KeyPressed(input, GameAction.Pause);
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            if (!input.PadAvailable(p)) continue;
            float sx = input.PadAxisValue(p, PadAxis.LeftX);
            if (MathF.Abs(sx) > StickDeadZone && x == 0f) x = sx;
            if (b.PadDown(input, p, GameAction.MoveLeft)) x = -1f;
            if (b.PadDown(input, p, GameAction.MoveRight)) x = 1f;
            jump |= b.PadPressed(input, p, GameAction.Jump);
            attack |= b.PadDown(input, p, GameAction.Attack);
            p1 |= b.PadPressed(input, p, GameAction.PowerUp1);
            p2 |= b.PadPressed(input, p, GameAction.PowerUp2);
            p3 |= b.PadPressed(input, p, GameAction.PowerUp3);
            pause |= b.PadPressed(input, p, GameAction.Pause);
        }
        c.moveJoystick?.SetExternal(new Vector2(x, 0f));
        Aim(input, c);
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

    /// <summary>
    /// The right stick aims while pushed; else the mouse while it moved in the last two seconds (a touch drags the
    /// pointer only while pressed, so it never aims: touch play aims as before); else the fighter aims itself.
    /// </summary>
    void Aim(InputState input, Controller c)
    {
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            if (!input.PadAvailable(p)) continue;
            float rx = input.PadAxisValue(p, PadAxis.RightX), ry = input.PadAxisValue(p, PadAxis.RightY);
            if (rx * rx + ry * ry < StickDeadZone * StickDeadZone) continue;
            // stick y runs down, stick x to the screen's right (−z)
            c.AimAlong(new Vector3(0, -ry, -rx));
            return;
        }
        var pointer = input.PointerPosition;
        if (pointer != lastPointer && !input.PointerDown) mouseMovedAt = Clock.RealTime;
        lastPointer = pointer;
        var cam = camera ?? Game.instance?.gameCamera;
        if (cam != null && Clock.RealTime - mouseMovedAt < MouseAimSeconds) c.AimAt(cam.ScreenToWorld(pointer));
        else c.ClearAim();
    }

    void TogglePause()
    {
        var g = Game.instance;
        paused = !paused;
        if (g != null) { if (paused) g.PauseGame(); else g.ResumeGame(); }
        else Clock.TimeScale = paused ? 0f : 1f;
    }
}
