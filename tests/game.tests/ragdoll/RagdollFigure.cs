using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>
/// A ragdoll's parts as loose spheres (no joints, gravity off in the rig), so each push of the legs and the
/// locomotion reads straight off one body's velocity: chest (6 kg) facing +z at 1 m, per leg a thigh (the legs'
/// main segment, 1 kg), shin (1 kg, with the leg's height controller) and foot (0.5 kg), and one arm whose
/// height controller is the only "other" one.
/// </summary>
public sealed class RagdollFigure
{
    public RagdollFigure(Vector3 at = default)
    {
        Root = new GameObject("figure");
        Root.Transform.Position = at;
        Chest = Part("chest", new Vector3(0, 1f, 0), 6f, radius: 0.3f);
        ChestUpright = Chest.GameObject.AddComponent<CharacterUpright>();
        ChestHeight = Chest.GameObject.AddComponent<CharacterMaintainHeight>();
        Face = Chest.GameObject.AddComponent<CharacterFaceDirection>();
        for (int n = 0; n < 2; n++)
        {
            float x = n == 0 ? -0.2f : 0.2f;
            Thighs[n] = Part("thigh" + n, new Vector3(x, 0.5f, 0), 1f);
            Uprights[n] = Thighs[n].GameObject.AddComponent<CharacterUpright>();
            Shins[n] = Part("shin" + n, new Vector3(x, 0.25f, 0), 1f);
            LegHeights[n] = Shins[n].GameObject.AddComponent<CharacterMaintainHeight>();
            Feet[n] = Part("foot" + n, new Vector3(x, 0.05f, 0.05f), 0.5f);
        }

        Arm = Part("arm", new Vector3(0.4f, 1f, 0), 0.5f);
        ArmHeight = Arm.GameObject.AddComponent<CharacterMaintainHeight>();
        Input = Root.AddComponent<CharacterInput>();
        Legs = Root.AddComponent<CharacterLegs>();
        Legs.feet = Feet;
        Legs.legs = Thighs;
        Legs.thighs = Thighs;
        Legs.shins = Shins;
        Legs.legHeights = LegHeights;
        Legs.chestBody = Chest;
        Movement = Root.AddComponent<CharacterMovement_2>();
        Movement.chestBody = Chest;
        Movement.legs = Legs;
        Movement.chestUpright = ChestUpright;
        Movement.maintainHeight = ChestHeight;
        Movement.otherMaintainHeight = [ArmHeight];
        Movement.otherUprights = [Uprights[0], Uprights[1]];
        Movement.faceDirection = Face;
        Movement.feetBodies = Feet;
    }

    public GameObject Root { get; }

    public Rigidbody Chest { get; }

    public CharacterUpright ChestUpright { get; }

    public CharacterMaintainHeight ChestHeight { get; }

    public CharacterFaceDirection Face { get; }

    public Rigidbody[] Thighs { get; } = new Rigidbody[2];

    public Rigidbody[] Shins { get; } = new Rigidbody[2];

    public Rigidbody[] Feet { get; } = new Rigidbody[2];

    public CharacterMaintainHeight[] LegHeights { get; } = new CharacterMaintainHeight[2];

    public CharacterUpright[] Uprights { get; } = new CharacterUpright[2];

    public Rigidbody Arm { get; }

    public CharacterMaintainHeight ArmHeight { get; }

    public CharacterInput Input { get; }

    public CharacterLegs Legs { get; }

    public CharacterMovement_2 Movement { get; }

    /// <summary>Every body at rest again (after a set-up step), so the next step's pushes read alone.</summary>
    public void Still(bool chestLevel = true)
    {
        if (chestLevel)
        {
            Chest.Rotation = Quaternion.Identity;
        }

        foreach (Rigidbody b in Bodies())
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    public IEnumerable<Rigidbody> Bodies()
    {
        yield return Chest;
        yield return Arm;
        for (int n = 0; n < 2; n++)
        {
            yield return Thighs[n];
            yield return Shins[n];
            yield return Feet[n];
        }
    }

    private Rigidbody Part(string name, Vector3 local, float mass, float radius = 0.1f)
    {
        Rigidbody rb = RagdollRig.Body(name, Root.Transform.Position + local, mass, radius);
        rb.Transform.SetParent(Root.Transform, true);
        return rb;
    }
}
