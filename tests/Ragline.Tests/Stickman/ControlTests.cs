/*
 * Drives fighters through their controller, input reader and AI component, and checks what they
 * then do. Most tests spawn fighters in a StickmanFixture, attach a controller with f.Control, and
 * alternate between changing state and stepping frames. A command usually gets two frames, because
 * it is handed over at the end of one and acted on in the next step. Timers and contact fields are
 * written directly where a test needs a moment that would be slow or awkward to reach by play. The
 * held-attack test has no scene and polls an InputState by hand.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Progress;
using Ragline.Stickman;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the
/// power-up counts in PersistenData are static, so tests running side by side would overwrite each
/// other's.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ControlTests
{
    [Fact]
    public void Aims_at_the_nearest_living_enemy_and_the_earlier_one_on_a_tie()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0);
        // a and b both stand 4 away from the fighter at 0, on opposite sides, and c is 9 away.
        // Spawn order decides the tie, so swapping these calls would change the expected target.
        var a = f.Spawn(-4); var b = f.Spawn(4); var c = f.Spawn(9);
        var ctl = f.Control(me);
        foreach (var s in new[] { me, a, b, c })
            foreach (var body in s.rigidbodies) body.IsKinematic = true;   // exact distances
        f.Frames(2);                                         // the stickman aims by itself from its first step
        Assert.Equal(a.mainRig!.Position, me.aimHelper!.aimTarget!.Position);   // a and b tie; a comes first
        a.isAlive = false;
        f.Frames(1);
        Assert.Equal(b.mainRig!.Position, me.aimHelper.aimTarget.Position);
        // With no living enemy left, the aim falls back to a point 10 ahead of the aim position.
        // Looking right means facing −z, hence the minus in the check.
        b.isAlive = false; c.isAlive = false;
        me.GetComponent<CharacterRotation>()!.lookingRight = true;
        f.Frames(1);
        Assert.Equal(me.aimHelper.aimPosition!.Position.Z - 10f, me.aimHelper.aimTarget.Position.Z, 3);
    }

    /// <summary>
    /// The limit is strict and applies to the size of the push: 0.1 either way stands still, 0.11
    /// walks. Facing is checked only in the walking cases, where a positive x must turn the fighter
    /// to the right.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(-0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(-1f, true)]
    public void The_pad_walks_beyond_one_tenth(float x, bool walks)
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0);
        var ctl = f.Control(me);
        f.Frames(10);
        ctl.moveJoystick!.SetExternal(new Vector2(x, 0));
        f.Frames(2);                                         // handed over at the frame's end, walked in the next step
        Assert.Equal(walks, me.GetComponent<CharacterStep>()!.running);
        if (walks) Assert.Equal(x > 0, me.GetComponent<CharacterRotation>()!.lookingRight);
    }

    [Fact]
    public void Jump_then_one_air_jump_then_nothing_until_ground_or_wall()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0);
        var ctl = f.Control(me);
        f.Seconds(1);
        Assert.True(me.isGrounded);
        // A jump plays one sound, so the speaker's play count stands in for a jump count. Only the
        // difference from j0 is compared, so whatever played before the first jump does not
        // matter.
        int jumps() => me.source.PlayCount;
        int j0 = jumps();
        ctl.Jump(); f.Frames(2);
        // jumpTick is 1 after a full jump and 0 once the air jump is spent, so it tells the two
        // kinds of jump apart.
        Assert.Equal(1, me.jumpTick);
        f.Seconds(0.3f);
        ctl.Jump(); f.Frames(2);
        Assert.Equal(0, me.jumpTick);
        f.Frames(5);
        ctl.Jump(); f.Frames(2);                             // a third press in the air does nothing
        Assert.Equal(j0 + 2, jumps());
        // Wall contact is faked: sinceWall at 0 means touching right now. sinceGrounded at 0.5 is
        // well past the 0.15 used in the ledge test, so the full jump has to come from the wall
        // and not from the ground.
        me.wallNormal = new Vector3(0, 0, 1); me.sinceWall = 0; me.sinceGrounded = 0.5f;
        ctl.Jump(); f.Frames(2);                             // touching a wall allows a full jump again
        Assert.Equal(j0 + 3, jumps());
        Assert.Equal(1, me.jumpTick);
    }

    [Fact]
    public void A_late_jump_after_leaving_a_ledge_is_a_full_jump()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0);
        var ctl = f.Control(me);
        f.Seconds(1);
        // The fighter counts as airborne for 0.15 s with no air jump left, so only the grace
        // period after leaving the ground can allow this jump. Ending with jumpTick at 1 shows it
        // was a full jump.
        me.isGrounded = false; me.sinceGrounded = 0.15f; me.jumpTick = 0;
        ctl.Jump(); f.Frames(2);
        Assert.Equal(1, me.jumpTick);
        Assert.Equal(1f / 60f, me.sinceJumped, 5);            // it jumped in the last step
    }

    [Fact]
    public void Power_ups_need_a_stored_count_and_control()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0); var other = f.Spawn(5);
        var ctl = f.Control(me);
        // One power-up per rule: healing has nothing stored, immortality has one and is first
        // tried without control, and freezing has two so that it can be used again while still
        // running.
        PersistenData.HealPowerUps = 0; PersistenData.ImmoPowerUps = 1; PersistenData.FreezePowerUps = 2;
        me.Health!.currentHealth = 10;
        ctl.UseHealthPowerUp(); f.Frames(2);
        Assert.Equal(10, me.Health.currentHealth);
        Assert.Equal(0, PersistenData.HealPowerUps);
        ctl.canControl = false;
        // A press without control must not cost anything: the stored count stays at 1, and the
        // same call spends it once control is back.
        ctl.UseImmoPowerUp(); f.Frames(2);
        Assert.Equal(1, PersistenData.ImmoPowerUps);
        ctl.canControl = true;
        ctl.UseImmoPowerUp(); f.Frames(2);
        Assert.Equal(0, PersistenData.ImmoPowerUps);
        Assert.False(me.Health.CanTakeDamage);
        ctl.UseFreezePowerUp(); f.Frames(2);
        Assert.True(other.freeze);
        Assert.False(me.freeze);
        // The second use comes about 2 s after the first. If it did not restart the timer, the
        // other fighter would thaw about 1 s into the 2.9 s wait, and the check after that wait
        // would fail.
        f.Seconds(2);
        ctl.UseFreezePowerUp();                              // restarts: frozen until 3 s after the second use
        f.Seconds(2.9f);
        Assert.True(other.freeze);
        f.Seconds(0.2f);
        Assert.False(other.freeze);
        Assert.Equal(0, PersistenData.FreezePowerUps);
    }

    [Fact]
    public void The_ammo_label_reads_infinity_unarmed() 
    {
        // The spawned fighter is given no weapon. The label is read after two frames, so that the
        // controller has had a chance to fill it.
        using var f = new StickmanFixture();
        var me = f.Spawn(0);
        var ctl = f.Control(me);
        f.Frames(2);
        Assert.Equal("∞", ctl.lbAmountAmmo);
    }

    // J and the right mouse button hold attack until released
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Key_or_right_button_holds_attack(bool key, bool rightButton)
    {
        var input = new Ragline.Platform.Input.InputState();
        var c = new Controller();
        var keys = new PlayerInput { controller = c };
        // BeginPoll and EndPoll bracket one round of input. Press and release are changes between
        // rounds, so letting go needs a second round of its own.
        input.BeginPoll();
        if (key) input.SetKey(Ragline.Platform.Input.Key.J, true);
        input.SetSecondaryDown(rightButton);
        input.EndPoll();
        keys.Apply(input);
        Assert.True(c.holdAttack);
        input.BeginPoll();
        input.ReleaseAll();
        input.EndPoll();
        // In the mouse case the release has to show up as an edge. In the key case the right
        // button was never down, so the key flag satisfies the check.
        Assert.True(input.SecondaryReleased || key);
        keys.Apply(input);
        Assert.False(c.holdAttack);
    }

    /// <summary>
    /// Scripted input for the game loop: the test sets the fields, and each poll copies them into
    /// the input state. Pad 0 is available only while the stick is off centre, so a centred stick
    /// also reads as no pad.
    /// </summary>
    sealed class Pointing : Ragline.Platform.Input.IInputSource
    {
        public Vector2 pointer;
        public bool down;
        public Vector2 stick;
        public bool QuitRequested => false;
        public void Poll(Ragline.Platform.Input.InputState s)
        {
            s.PointerPosition = pointer;
            s.SetPointerDown(down);
            s.SetPadAvailable(0, stick != Vector2.Zero);
            s.SetPadAxis(0, Ragline.Platform.Input.PadAxis.RightX, stick.X);
            s.SetPadAxis(0, Ragline.Platform.Input.PadAxis.RightY, stick.Y);
        }
    }

    // the mouse aims while it moved in the last 2 s, a pushed right stick aims, a touch drag never does
    [Fact]
    public void A_person_aims_with_the_mouse_or_the_right_stick_else_the_fighter_aims_itself()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(0, -1);
        f.Spawn(-4);
        var ctl = f.Control(me);
        var cam = f.Scene.CreateNode("Cam").AddComponent(new Ragline.Platform.Render.Camera());
        f.Scene.CreateNode("Keys").AddComponent(new PlayerInput { controller = ctl, camera = cam });
        var input = new Pointing();
        f.Loop.InputSource = input;
        // The intent that the fighter acts on. HasAim is true only while a person is aiming;
        // otherwise the fighter picks its own target.
        var seat = me.GetComponent<CharacterIntent>()!;
        f.Frames(3);
        Assert.False(seat.Current.HasAim);
        // the cursor straight above the fighter: the aim points up
        var above = cam.WorldToScreen(me.aimHelper!.aimPosition!.Position + new Vector3(0, 3, 0));
        input.pointer = above;
        f.Frames(2);
        Assert.True(seat.Current.HasAim);
        // Aim counts 1024 steps to a full turn, with 0 along the screen's right. Straight up is
        // therefore 256, and the range allows 10 steps, about 3.5 degrees, on either side.
        Assert.InRange(seat.Current.Aim, 246, 266);           // a quarter turn, give or take the body's sway
        Assert.True(Vector3.Dot(me.aimHelper.Value, Vector3.UnitY) > 0.95f);
        f.Seconds(2.1f);                                       // left alone: the nearest opponent again
        Assert.False(seat.Current.HasAim);
        // The pointer moves here as well, which would count as mouse aim on its own. Holding the
        // button down is what turns it into a touch drag.
        input.down = true; input.pointer = above + new Vector2(40, 0);
        f.Frames(3);                                           // a drag on the screen is touch play
        Assert.False(seat.Current.HasAim);
        input.down = false;
        input.stick = new Vector2(1, 0);                       // right stick to the screen's right: −z
        f.Frames(2);
        Assert.Equal(0, seat.Current.Aim);
        input.stick = Vector2.Zero;
        f.Frames(2);
        Assert.False(seat.Current.HasAim);
    }

    [Fact]
    public void A_brain_leaves_alone_a_weapon_over_nothing()
    {
        using var f = new StickmanFixture();
        var me = f.Spawn(10);
        var ai = me.Node.AddComponent(new AIController());
        var kind = Ragline.Weapons.WeaponFactory.Catalog(Ragline.Weapons.WeaponDesign.Load())[0];
        Ragline.Weapons.Weapon Put(Vector3 at)
        {
            // A kinematic weapon stays where it is put. The one past the floor's end is therefore
            // still there in the second check, and passing it over is a choice, not a result of it
            // having fallen away.
            var w = f.Scene.Instantiate(kind.template!, at, Quaternion.Identity).GetComponent<Ragline.Weapons.Weapon>()!;
            w.body!.IsKinematic = true;
            return w;
        }
        Put(new Vector3(0, 1f, 16f));                        // past the floor's end, above the kill zone
        f.Frames(1);
        Assert.Null(ai.GetTargetWeapon());
        var onFloor = Put(new Vector3(0, 0.3f, 4f));         // farther, but on the floor
        f.Frames(1);
        Assert.Same(onFloor, ai.GetTargetWeapon());
    }
}
