using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Lays the ground of the town from its layout: a diamond of grass tiles, dirt and plaza patches,
/// and road tiles along the straight runs, each road tile drawn with the edges it joins to its
/// neighbours. Then the decoration.
/// </summary>
public static class TownGround
{
    enum Kind : byte { Grass, Dirt, Plaza, Road }

    // Road joins, by tile edge: towards +a is the NE edge, -b the NW edge, -a SW, +b SE.
    const int NE = 1, SE = 2, SW = 4, NW = 8;

    public static Vec3 TileCentre(GroundLayout g, int a, int b) =>
        new(g.origin.x + a + b, g.origin.y + (a - b) * 0.5f, 0f);

    public static void Build(World world, TownLayout town)
    {
        GroundLayout g = town.ground;
        int a0 = (int)MathF.Floor(g.min.x), b0 = (int)MathF.Floor(g.min.y);
        int a1 = (int)MathF.Ceiling(g.max.x), b1 = (int)MathF.Ceiling(g.max.y);
        int na = a1 - a0 + 1, nb = b1 - b0 + 1;
        var kinds = new Kind[na, nb];
        var joins = new int[na, nb];

        Fill(g.dirt, Kind.Dirt, kinds, a0, b0);
        Fill(g.plaza, Kind.Plaza, kinds, a0, b0);
        for (int i = 0; i + 1 < g.roads.Length; i += 2)
        {
            int ra = (int)MathF.Round(g.roads[i].x), rb = (int)MathF.Round(g.roads[i].y);
            int ea = (int)MathF.Round(g.roads[i + 1].x), eb = (int)MathF.Round(g.roads[i + 1].y);
            int da = Math.Sign(ea - ra), db = Math.Sign(eb - rb);
            // Runs follow one axis; a diagonal pair is walked along a first, then b.
            while (ra != ea || rb != eb)
            {
                int na2 = ra, nb2 = rb;
                if (ra != ea) na2 += da; else nb2 += db;
                Join(kinds, joins, a0, b0, ra, rb, na2 - ra, nb2 - rb);
                Join(kinds, joins, a0, b0, na2, nb2, ra - na2, rb - nb2);
                ra = na2;
                rb = nb2;
            }
        }

        var root = new SceneObject(world, "Ground");
        for (int a = 0; a < na; a++)
        {
            for (int b = 0; b < nb; b++)
            {
                string sprite = kinds[a, b] switch
                {
                    Kind.Road => ArtNames.Road(RoadName(joins[a, b])),
                    Kind.Dirt => ArtNames.Dirt,
                    Kind.Plaza => ArtNames.Plaza,
                    _ => ArtNames.Grass(Variant(a + a0, b + b0)),
                };
                var tile = new SceneObject(world, "Tile", root) { position = TileCentre(g, a + a0, b + b0) };
                SpriteRenderer r = tile.AddComponent<SpriteRenderer>();
                r.sprite = world.sprites.Find(sprite) ?? world.sprites.Find(ArtNames.Grass(0));
                r.sortingLayer = SortingLayer.Ground;
                r.isStatic = true;
            }
        }

        var decor = new SceneObject(world, "Decoration");
        foreach (Decoration d in town.decorations)
        {
            var o = new SceneObject(world, d.sprite, decor) { position = d.position };
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.sprite = world.sprites.Find(d.sprite);
            r.flipX = d.flipX;
            r.isStatic = true;
            if (r.sprite == null) Log.Warning("TownGround - no sprite named " + d.sprite + " for a decoration");
        }
    }

    // A fixed scatter, so the meadow looks the same every start.
    static int Variant(int a, int b) => (int)((uint)(a * 73856093 ^ b * 19349663) % ArtNames.GrassVariants);

    static void Fill(Vec2[] rects, Kind kind, Kind[,] kinds, int a0, int b0)
    {
        for (int i = 0; i + 1 < rects.Length; i += 2)
        {
            int la = (int)MathF.Round(MathF.Min(rects[i].x, rects[i + 1].x)), ha = (int)MathF.Round(MathF.Max(rects[i].x, rects[i + 1].x));
            int lb = (int)MathF.Round(MathF.Min(rects[i].y, rects[i + 1].y)), hb = (int)MathF.Round(MathF.Max(rects[i].y, rects[i + 1].y));
            for (int a = la; a <= ha; a++)
                for (int b = lb; b <= hb; b++)
                    if (Inside(kinds, a - a0, b - b0)) kinds[a - a0, b - b0] = kind;
        }
    }

    static bool Inside(Kind[,] kinds, int a, int b) => a >= 0 && b >= 0 && a < kinds.GetLength(0) && b < kinds.GetLength(1);

    static void Join(Kind[,] kinds, int[,] joins, int a0, int b0, int a, int b, int da, int db)
    {
        int ia = a - a0, ib = b - b0;
        if (!Inside(kinds, ia, ib)) return;
        kinds[ia, ib] = Kind.Road;
        joins[ia, ib] |= da > 0 ? NE : da < 0 ? SW : db > 0 ? SE : NW;
    }

    static string RoadName(int j)
    {
        // The art names edges in the order NE, SE, SW, NW.
        Span<char> buf = stackalloc char[12];
        int n = 0;
        Append(ref n, buf, j, NE, "NE");
        Append(ref n, buf, j, SE, "SE");
        Append(ref n, buf, j, SW, "SW");
        Append(ref n, buf, j, NW, "NW");
        return new string(buf[..n]);
    }

    static void Append(ref int n, Span<char> buf, int j, int bit, string edge)
    {
        if ((j & bit) == 0) return;
        if (n > 0) buf[n++] = '-';
        buf[n++] = edge[0];
        buf[n++] = edge[1];
    }
}
