/*
 * Keeps a pool of particles for each effect, ages and moves them, and draws them as camera-facing
 * quads. Step runs first: it finds or makes the pool of each shown effect, lists it in _live and
 * hands near ones to Simulate, which retires, moves and spawns particles. Draw then reads _live as
 * the last Step left it, so an effect missing from that step's list is not drawn even while its
 * pool is kept. The first Count entries of a pool's array are the live particles, in no lasting
 * order.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Simulates the particle effects that are shown, purely for the eye. Uses its own random source so the
/// look never shifts the game's seeded draws. Pools are sized once per effect.
/// </summary>
public sealed class ParticleSimulator
{
    private struct Particle
    {
        public Vector3 Pos, Vel;
        public float Age, Life, Size, Spin, SpinRate;
    }

    private sealed class Pool
    {
        public Particle[] Items = [];
        public int Count;
        /// <summary>
        /// Fraction of a particle still owed, kept between steps so low rates still emit: at 20 a
        /// second and steps of 0.016 s it gains 0.32 each time, and the fourth step spawns one and
        /// leaves 0.28.
        /// </summary>
        public float Carry;
        public int SeenFrame;
        public ParticleEffect Effect = null!;
    }

    private readonly Dictionary<ParticleEffect, Pool> _pools = new();
    private readonly List<Pool> _live = new();
    private readonly List<ParticleEffect> _gone = new();
    private uint _rng = 0x9E3779B9u;
    private int _frame;

    private float Next()
    {
        // A xorshift step: the state must never be zero, or it would stay zero for good.
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        // The low 24 bits over 2^24 fit a float exactly, so the result is at least 0 and always
        // below 1.
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    public void Step(List<ParticleEffect> shown, float dt, int quality, Vector3 eye)
    {
        _frame++;
        _live.Clear();
        // A long frame counts as at most 0.1 s, which limits both the jump in position and the
        // burst of spawns.
        dt = Math.Clamp(dt, 0f, 0.1f);
        float rateScale = quality == 0 ? 0.5f : 1f;
        for (int i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            if (!_pools.TryGetValue(e, out var pool))
            {
                // Lives run up to 1.3 times Lifetime, hence the factor: rate 20 and lifetime 2
                // give 52 + 4 = 56 slots. The result is held between 8 and 512.
                int cap = Math.Clamp((int)MathF.Ceiling(e.Rate * e.Lifetime * 1.3f) + 4, 8, 512);
                pool = new Pool { Items = new Particle[cap], Effect = e };
                _pools[e] = pool;
            }
            pool.SeenFrame = _frame;
            _live.Add(pool);
            // Beyond 150 m the pool is already marked seen and live, so its particles stand still
            // but are still drawn and kept.
            if (Vector3.DistanceSquared(e.Transform.Position, eye) > 150f * 150f) continue;
            Simulate(pool, e, dt, rateScale);
        }
        // Effects hidden for a while start afresh when shown again.
        if (_frame % 120 == 0)
        {
            _gone.Clear();
            // Counted in steps, not seconds: at step 120 a pool last seen at 59 goes, while one
            // last seen at 60 stays until step 240.
            foreach (var kv in _pools) if (_frame - kv.Value.SeenFrame > 60) _gone.Add(kv.Key);
            for (int i = 0; i < _gone.Count; i++) _pools.Remove(_gone[i]);
            _gone.Clear();
        }
    }

    private void Simulate(Pool pool, ParticleEffect e, float dt, float rateScale)
    {
        var items = pool.Items;
        int n = pool.Count;
        float drag = e.Look is ParticleLook.Smoke or ParticleLook.Leaves ? 1.2f : 0.2f;
        // Subtracted from the upward speed below, so the negative value makes smoke rise whatever
        // the sign of Gravity.
        float gravity = e.Look == ParticleLook.Smoke ? -Math.Abs(e.Gravity) * 0.15f : e.Gravity;
        for (int i = 0; i < n;)
        {
            ref var p = ref items[i];
            p.Age += dt;
            // The last live particle fills the gap and i stays put, so the one moved in is still
            // updated this step.
            if (p.Age >= p.Life) { items[i] = items[--n]; continue; }
            p.Vel.Y -= gravity * dt;
            p.Vel *= 1f - Math.Min(drag * dt, 0.5f);
            // Spin offsets the phase, so leaves of one effect don't sway in unison.
            if (e.Look == ParticleLook.Leaves) p.Vel.X += MathF.Sin(p.Age * 5f + p.Spin) * dt * 1.5f;
            p.Pos += p.Vel * dt;
            if (p.Pos.Y < 0.02f && e.Look is ParticleLook.Coins or ParticleLook.Seeds or ParticleLook.Leaves)
            {
                p.Pos.Y = 0.02f;
                // A bounce: 30% of the vertical speed is turned upward and half the sideways speed
                // is lost.
                p.Vel = new Vector3(p.Vel.X * 0.5f, Math.Abs(p.Vel.Y) * 0.3f, p.Vel.Z * 0.5f);
            }
            p.Spin += p.SpinRate * dt;
            i++;
        }
        pool.Carry += e.Rate * rateScale * dt;
        var origin = e.Transform.Position;
        var fwd = e.Transform.Forward;
        var right = e.Transform.Right;
        var up = e.Transform.Up;
        // Radius of the spread cone one unit ahead: 45 degrees gives 1. The clamp stops short of
        // 90, where the tangent runs off to infinity.
        float spread = MathF.Tan(Math.Clamp(e.Spread, 0f, 89f) * MathF.PI / 180f);
        while (pool.Carry >= 1f)
        {
            pool.Carry -= 1f;
            // With the pool full the owed particle is dropped, but Carry has already been lowered,
            // so the loop ends and no backlog builds up.
            if (n >= items.Length) continue;
            // The square root spreads directions evenly over the cone's disc; without it they
            // would crowd the middle.
            float a = Next() * MathF.Tau, r = MathF.Sqrt(Next()) * spread;
            var dir = Vector3.Normalize(fwd + (right * MathF.Cos(a) + up * MathF.Sin(a)) * r);
            items[n++] = new Particle
            {
                Pos = origin,
                Vel = dir * e.Speed * (0.7f + 0.6f * Next()),
                Age = 0,
                Life = e.Lifetime * (0.7f + 0.6f * Next()),
                Size = e.Size * (0.7f + 0.6f * Next()),
                Spin = Next() * MathF.Tau,
                SpinRate = (Next() - 0.5f) * 10f,
            };
        }
        pool.Count = n;
    }

    public void Draw(Camera3D camera, Texture2D soft)
    {
        if (_live.Count == 0) return;
        var fwd = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(fwd, camera.Up));
        var up = Vector3.Cross(right, fwd);
        // Flush what is already batched before changing culling and depth writes, or earlier
        // geometry would be drawn with these settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            // Soft looks (smoke, sparkles) use the round texture; solid bits use plain quads.
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(pass == 0 ? Rlgl.GetTextureIdDefault() : soft.Id);
            for (int k = 0; k < _live.Count; k++)
            {
                var pool = _live[k];
                var e = pool.Effect;
                bool softLook = e.Look is ParticleLook.Smoke or ParticleLook.Sparkles;
                if (softLook != (pass == 1)) continue;
                for (int i = 0; i < pool.Count; i++) DrawOne(pool.Items[i], e, right, up);
            }
            Rlgl.End();
            // Flushed while depth writes and culling are still off, before the state is restored
            // below.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawOne(in Particle p, ParticleEffect e, Vector3 right, Vector3 up)
    {
        float t = p.Life > 0 ? p.Age / p.Life : 1f;
        float size = p.Size;
        var c = e.Color;
        float alpha = c.A / 255f;
        switch (e.Look)
        {
            case ParticleLook.Smoke: size *= 1f + t * 2.5f; alpha *= (1f - t) * 0.6f; break;
            case ParticleLook.Sparkles: size *= 1.5f + 0.8f * MathF.Sin(p.Spin * 3f); alpha *= 1f - t * t; break;
            case ParticleLook.Spray: alpha *= 1f - t * 0.6f; break;
            // Full strength until 80% of life, then a straight fade: at t = 0.9 half the alpha is
            // left.
            default: alpha *= t > 0.8f ? (1f - t) * 5f : 1f; break;
        }
        var r = right;
        var u = up;
        if (e.Look is ParticleLook.Coins or ParticleLook.Leaves or ParticleLook.Seeds)
        {
            // Tumbling flakes: spin the quad in its own plane and squash it to fake the turn.
            float cs = MathF.Cos(p.Spin), sn = MathF.Sin(p.Spin);
            r = right * cs + up * sn;
            u = (up * cs - right * sn) * (e.Look == ParticleLook.Coins ? 1f : 0.6f);
            // Width swings between 35% and 100%, at a different rate from the spin, so a coin
            // seems to flip as it turns.
            if (e.Look == ParticleLook.Coins) r *= 0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Spin * 1.7f));
        }
        r *= size * 0.5f;
        u *= size * 0.5f;
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f, 0f, 255f));
        var q = p.Pos;
        Rlgl.TexCoord2f(0, 0); V(q - r + u);
        Rlgl.TexCoord2f(0, 1); V(q - r - u);
        Rlgl.TexCoord2f(1, 1); V(q + r - u);
        Rlgl.TexCoord2f(1, 0); V(q + r + u);
    }

    private static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
