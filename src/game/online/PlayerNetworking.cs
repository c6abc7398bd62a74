using Bumblefest.Engine.Core;
using Bumblefest.Engine.Network;

namespace Bumblefest.Game.Online;

/// <summary>
/// On a networked character, switches off the local-control components (<see cref="scriptsToIgnore"/>) of every
/// copy this client does not own, once before its first frame, so that only the owner's copy follows local input
/// and the others follow the network. Nothing switches them on again: ownership is fixed for the object's life.
/// </summary>
public sealed class PlayerNetworking : Behaviour
{
    /// <summary>The character's components to switch off on copies of other clients, in order.</summary>
    public Behaviour?[] scriptsToIgnore = Array.Empty<Behaviour?>();

    private NetworkIdentity? networkIdentity;

    protected override void Start()
    {
        networkIdentity = GetComponent<NetworkIdentity>();

        // A copy without an identity cannot be shown to be ours, so it is treated as another client's.
        if (networkIdentity != null && networkIdentity.IsMine)
        {
            return;
        }

        foreach (Behaviour? script in scriptsToIgnore)
        {
            if (script != null)
            {
                script.Enabled = false;
            }
        }
    }
}
