using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// A 32-bit FNV-1a digest of what play consists of: scores, level, the game's flags and obstacle
/// timer, the players' positions and velocities, and where every obstacle and item in play stands.
/// Recorded once a second, it names the second at which a replay left the recorded game.
/// </summary>
internal static class StateHash
{
    public static uint Of(GameManager gm)
    {
        var h = new Fnv();
        h.Add(gm.iScore);
        h.Add(gm.iScore2);
        h.Add(gm.iLevel);
        h.Add((gm.isGameStart ? 1 : 0) | (gm.isPlayer_Alive ? 2 : 0) | (gm.isPlayer_Alive2 ? 4 : 0));
        h.Add(gm.timer_enemy);
        h.Add(Util.fPipe_MoveSpeed);
        Player(ref h, gm.player0);
        Player(ref h, gm.player1);
        for (var id = 0; id < GamePools.InPlayCount; id++)
        {
            var pool = GamePools.At(id).List;
            for (var i = 0; i < pool.Count; i++)
            {
                if (pool[i].ActiveSelf)
                {
                    h.Add(i);
                    h.Add(pool[i].Position);
                }
            }
        }
        return h.Value;
    }

    private static void Player(ref Fnv h, SceneObject? player)
    {
        if (player is not { ActiveSelf: true })
        {
            h.Add(-1);
            return;
        }
        h.Add(player.Position);
        h.Add(player.GetComponent<Body2D>()?.Velocity ?? Vector2.Zero);
    }

    private struct Fnv()
    {
        public uint Value { get; private set; } = 2166136261u;

        public void Add(int v)
        {
            var u = (uint)v;
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (u & 0xFF)) * 16777619u;
                u >>= 8;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }
    }
}
