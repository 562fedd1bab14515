/*
 * Adds torque to the Rigidbody on pelaaja, through Spin or a press of the O key; with no such
 * object or body, only the log line is written.
 */
using Brindle.Platform.Core;
using Brindle.Platform.Physics;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework.Input;

namespace Brindle.Character;

/// <summary>A spin torque for scene events and a debug key.</summary>
public sealed class Enablerscript : Component
{
    public SceneObject? pelaaja;
    public SceneObject? asia1;
    public SceneObject? asia2;
    public SceneObject? asia3;
    public bool flag;
    public float torgueamount;

    public void Spin()
    {
        Log.Debug("SPINING");
        pelaaja?.GetComponent<Rigidbody>()?.AddTorque(torgueamount * 10f);
    }

    protected override void FixedUpdate()
    {
        if (Input.GetKeyDown(Keys.O))
        {
            Log.Debug("enabled");
            // Same torque as in Spin, so a change to the factor of 10 belongs in both.
            pelaaja?.GetComponent<Rigidbody>()?.AddTorque(torgueamount * 10f);
        }
    }
}
