using System.Numerics;
using Ragline.Control;
using Ragline.Stickman;

namespace Ragline.Lab;

/// <summary>
/// Two stickmen 1.5 apart: one attacks every 0.6 s for 10 s and walks back into reach when the victim is pushed away.
/// A punch has landed when it hurt the victim at least once (one punch can touch two parts); once the victim
/// is dead the attacker stops punching.
/// </summary>
public sealed class PunchScenario : LabScenario
{
    const float Settle = 1f, Fight = 10f, Interval = 0.6f, Reach = 1.6f;
    CharacterInformation attacker = null!, victim = null!;
    Controller control = null!;
    int samples, upright, partHits, landed, thrown, lastLanded = -1;
    CharacterFighting fighting = null!;
    float nextAttack = Settle;
    bool nan;

    public PunchScenario() => Duration = Settle + Fight;

    public override void Setup()
    {
        attacker = Lab.Spawn(0f, 1);
        victim = Lab.Spawn(1.5f, -1);
        control = Lab.Control(attacker);
        fighting = attacker.GetComponent<CharacterFighting>()!;
        victim.Health!.OnStickmanTakeDamage += (who, dmg) =>
        {
            if (who != attacker) return;
            partHits++;
            if (lastLanded != fighting.Punches) { lastLanded = fighting.Punches; landed++; }
        };
    }

    protected override bool PlaysAsAPerson => true;

    protected override void Drive(float step)
    {
        if (LabFighters.NonFinite(attacker) || LabFighters.NonFinite(victim)) nan = true;
        float dz = victim.mainRig!.Position.Z - attacker.mainRig!.Position.Z;
        var pad = control.moveJoystick!;
        // pad x is screen-right positive, screen-right is −z
        pad.SetExternal(T >= Settle && MathF.Abs(dz) > Reach && victim.isAlive ? new Vector2(-MathF.Sign(dz), 0) : Vector2.Zero);
        if (T < Settle) return;
        // once the victim is dead there is nothing left to punch: the attacker stands and waits
        if (T >= nextAttack && victim.isAlive)
        {
            control.SimpleCallAttack();
        }
        if (T >= nextAttack) nextAttack += Interval;
        // the tap reaches the stickman's next step, which throws it (or not, mid-swing)
        thrown = fighting.Punches;
        samples++;
        if (Lab.Upright(attacker)) upright++;
        if (Trace != null && samples % 6 == 0)
            Trace.WriteLine($"{T:F2} dz={dz:F2} up={Lab.Upright(attacker)} head={attacker.headTransform!.Position.Y:F2} g={attacker.isGrounded} punches={fighting.Punches} hp={victim.Health!.currentHealth:0}");
    }

    public override LabFigures Figures()
    {
        return new LabFigures()
            .Num("punches", thrown)
            .Num("hits", landed)
            .Num("partHits", partHits)
            .Num("hitRate", thrown == 0 ? 0 : landed / (double)thrown)
            .Low("minHitRate", thrown == 0 ? 0 : landed / (double)thrown)
            .Num("damageDealt", attacker.damage)
            .Flag("victimAlive", victim.isAlive)
            .Num("uprightFraction", samples == 0 ? 0 : upright / (double)samples)
            .Flag("nan", nan);
    }

    public override double Score(LabFigures f) => f["hitRate"] + f["uprightFraction"];
}
