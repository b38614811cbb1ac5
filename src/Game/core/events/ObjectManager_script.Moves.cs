using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed partial class ObjectManager_script
{
    /// <summary>Applies an object move. A synced rigid body is steered towards the reported place using the
    /// running average of the report intervals; anything else is put there at once.</summary>
    public void MoveObject(string N, Vector3 P, Vector3 V, Quaternion R, bool S)
    {
        var o = Resolve(N);
        if (o == null) return;
        var body = o.GetComponent<Rigidbody>();
        var c = o.GetComponent<UpdateToNetwork_script>();
        if (c == null)
        {
            o.Transform.SetPositionAndRotation(P, R);
            if (body != null) body.Velocity = V;
            return;
        }
        CurrentTime = Now;
        var stored = P;
        if (S || body == null)
        {
            o.Transform.SetPositionAndRotation(P, R);
        }
        else
        {
            long A = MeasureInterval(c);
            stored = Steer(o, body, c, P, V, R, A);
        }
        c.postionOld = stored;
        c.positionNew = stored;
        c.rotationOld = R;
        c.UpdateFromNetworkTime = CurrentTime;
        if (body != null)
        {
            c.velocityOld = V;
            c.velocityNew = V;
            if (c.BrakeAtLastUpdate) c.BrakeAtLastUpdateDone = false;
        }
    }

    /// <summary>Measures the interval since the last applied report and updates the average: it climbs almost
    /// at once to longer intervals and sinks only slowly to shorter ones. Intervals of 20 ms or less are left out.</summary>
    private long MeasureInterval(UpdateToNetwork_script c)
    {
        long A = c.AvgUpdateTimeCalulated;
        if (c.velocityOld == Vector3.Zero)
        {
            deltaTimeCalculted = 0;
            return A;
        }
        long dt = CurrentTime - c.UpdateFromNetworkTime;
        deltaTimeCalculted = dt;
        if (dt > 20)
        {
            A = dt >= A ? (29 * dt + A) / 30 : (29 * A + dt) / 30;
            c.AvgUpdateTimeCalulated = A;
        }
        return A;
    }

    /// <summary>Steers the body towards P; returns the position to remember as the last report.</summary>
    private static Vector3 Steer(SceneObject o, Rigidbody body, UpdateToNetwork_script c, Vector3 P, Vector3 V, Quaternion R, long A)
    {
        var Q = o.Transform.Position;
        if (!c.BrakeAtLastUpdate || A <= 0)
        {
            // Without a measured interval there is nothing to steer by: place it.
            body.Velocity = V;
            o.Transform.SetPositionAndRotation(P, R);
            return P;
        }
        float d = Vector3.Distance(P, Q);
        float L = (V.Length() + c.velocityOld.Length()) * 0.5f * (A * 0.003f);
        if (d > L)
        {
            o.Transform.SetPositionAndRotation(P, R);
            body.Velocity = V;
            return P;
        }
        if (P.Y - Q.Y >= 1.0f && MathF.Abs(P.X - Q.X) <= 1.5f && MathF.Abs(P.Z - Q.Z) <= 1.5f)
        {
            // Well above its local copy and nearly over it: lift it straight up.
            body.Velocity = new Vector3(0, 20f, 0);
            o.Transform.Rotation = R;
            return new Vector3(Q.X, P.Y, Q.Z);
        }
        body.Velocity = (P - Q) / (A * 0.001f);
        o.Transform.Rotation = R;
        return P;
    }
}
