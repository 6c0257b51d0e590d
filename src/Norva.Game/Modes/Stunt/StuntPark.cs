/*
 * Builds the stunt scene in four steps that share state through the fields. BuildWorld lays the
 * park itself; BuildStations keeps the kit and makes the finish pad; BuildLevel uses that kit to
 * raise one level's track, gates, coins and dressing; Finish makes the HUD and wires it to the pad
 * and to the levels' returns. BuildStations therefore has to run before BuildLevel and Finish, and
 * the levels have to be built before Finish, which wires only the returns gathered by then. Within
 * a level, one CheckpointReturn links the pits, the gate chain and the back button.
 */
using System.Numerics;
using Norva.Game.Controls;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Hud;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// Builds "NorvaStunt" through the gameplay scene's hooks: an open park walled by container
/// rows, each level's course (decks, ramps, kickers over pits, banked turns, planks, container
/// rows), its gates and coins, the finish pad, and the stunt HUD.
/// </summary>
public sealed class StuntPark
{
    /// <summary>
    /// The side of the square park in metres, centred on the origin, so its edges lie at 280 m
    /// either way. The minimap's surface mask in Finish uses the same size and has to go on
    /// matching the ground.
    /// </summary>
    public const float GroundSize = 560f;
    /// <summary>
    /// Heights in the track data are those of the driving surface. The slab hangs this far below
    /// it, and pillars and container rows subtract it to end under the deck.
    /// </summary>
    public const float DeckThickness = 0.6f;

    /// <summary>
    /// Set by BuildStations and read by BuildLevel, which is given no kit of its own.
    /// </summary>
    private SceneKit _kit = null!;
    /// <summary>
    /// The one pad shared by the levels, kept so that Finish can give it the HUD's controls.
    /// </summary>
    private GameObject _pad = null!;
    /// <summary>
    /// One return for each BuildLevel call; Finish gives each of them the pit hint and the back
    /// button.
    /// </summary>
    private readonly List<CheckpointReturn> _returns = [];

    /// <summary>
    /// The widgets BuildHud makes and Finish still has to wire. BuildHud sets every field before
    /// returning, so none is null to its caller.
    /// </summary>
    private sealed class HudParts
    {
        public GameObject PitHint = null!;
        public Label Gates = null!;
        public Label Coins = null!;
        public Label Score = null!;
        public Button Back = null!;
    }

    public Town BuildWorld(SceneKit kit, GameObject world)
    {
        var park = kit.Engine.Create("Park", world);
        var grass = kit.Material("park ground", Color.FromHex("#F2F2F2"));
        grass.MainTexture = SurfaceTextures.GrassTexture;
        grass.TextureScale = new Vector2(GroundSize / SurfaceTextures.GrassRepeat, GroundSize / SurfaceTextures.GrassRepeat);
        // One metre thick and centred half a metre down, so its top lies at height 0, the level
        // that containers, pillars, pits and lanes are measured from.
        var ground = kit.SolidBox("Ground", park, grass, new Vector3(0, -0.5f, 0), new Vector3(GroundSize, 1f, GroundSize));
        ground.Tag = Tags.Ground;
        // A border of stacked containers: the park's edge, seen from everywhere.
        float half = GroundSize / 2f;
        var colours = new[] { "#C0392B", "#2471A3", "#D68910", "#1E8449", "#7D3C98", "#5D6D7E" };
        int n = 0;
        var feet = new List<Shadows.Foot>();
        // Steps 12.4 m for containers 12.2 m long, leaving a 0.2 m gap between neighbours. From
        // -274 to below 274 that makes 45 steps, each placing one stack on all four sides.
        for (float a = -half + 6f; a < half - 6f; a += 12.4f)
        {
            // A container's long side runs along Z at yaw 0, so the two rows that run along X are
            // turned by 90 degrees.
            foreach (var (p, yaw) in new[] { (new Vector3(a, 0, -half), 90f), (new Vector3(a, 0, half), 90f), (new Vector3(-half, 0, a), 0f), (new Vector3(half, 0, a), 0f) })
            {
                feet.Add(new Shadows.Foot(p, new Vector2(2.44f, 12.2f), yaw));
                // Makes every third stack two high: n = 0, 3, 6 give a remainder of 0, the others
                // 1 or 2. As n counts across the four sides in turn, the tall ones do not line up
                // opposite each other.
                int high = 1 + (n * 7 % 3 == 0 ? 1 : 0);
                for (int k = 0; k < high; k++)
                {
                    // Half a container, 1.3 m, lifts the lowest one onto the ground, and each
                    // layer adds 2.6 m, so the second is centred at 3.9 m. Adding k to the colour
                    // index keeps the two in a stack from matching.
                    Container(kit, park, p + new Vector3(0, 1.3f + k * 2.6f, 0), yaw, colours[(n + k) % colours.Length]);
                }
                n++;
            }
        }
        // Flood lights at the corners and halfway along the sides.
        var mast = kit.Material("mast", Color.FromHex("#B0B7BF"), 0.4f);
        var lamp = kit.Material("flood lamp", Color.FromHex("#FFF6D5"), 0.2f, emission: Color.FromHex("#FFF2C0"));
        // Three places along X on two Z lines make six masts: the four corners, and the middle of
        // the two sides that run along X.
        foreach (var x in new[] { -half + 20f, 0f, half - 20f })
        {
            foreach (var z in new[] { -half + 20f, half - 20f })
            {
                kit.Shape("Mast", park, kit.UnitCylinder, mast, new Vector3(x, 9f, z), new Vector3(0.5f, 18f, 0.5f));
                kit.Shape("Flood", park, kit.UnitBox, lamp, new Vector3(x, 18.4f, z), new Vector3(3f, 1f, 1.2f));
                feet.Add(new Shadows.Foot(new Vector3(x, 0f, z), new Vector2(0.5f, 0.5f), 0f, Round: true, Reach: 0.8f));
            }
        }
        // One call shades all the feet gathered above, so it has to come after both loops. The
        // result may be null, and then there is nothing to parent.
        Shadows.ContactShade(kit, "ParkEdgeShade", feet)?.SetParent(park);
        return new Town(park, ground, [], kit.Engine.Create("Markings", park));
    }

    /// <summary>
    /// Called before any level is built, since it stores the kit BuildLevel needs. The single pad
    /// waits at OffMap because it belongs to no one level.
    /// </summary>
    public StationSet BuildStations(StationSite site)
    {
        _kit = site.Kit;
        var e = site.Engine;
        var root = site.Root;
        _pad = FinishPad(site.Kit, root);
        _pad.Transform.Position = GameplaySceneBuilder.OffMap;
        return StationSet.Markers(e, root, _pad);
    }

    /// <summary>The finish: a chequered pad under an arch; 2 s after the body rolls onto it the level is won.</summary>
    private static GameObject FinishPad(SceneKit kit, GameObject parent)
    {
        var pad = kit.Engine.Create("FinishPad", parent);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Sized to the chequered floor: six tiles of 1.5 m make the 9 m width and six of 1.67 m
        // about 10 m of length. Raised by half its height, the trigger reaches from the pad's
        // ground to 3 m up.
        trigger.Size = new Vector3(9f, 3f, 10f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        // Its controls are the HUD's, wired once the HUD stands.
        pad.AddComponent<ImpossibleParkingLot>();
        var black = kit.Material("checker black", Color.FromHex("#1B1B1B"));
        var white = kit.Material("checker white", Color.FromHex("#F4F4F4"), emission: Color.FromHex("#202020"));
        for (int i = 0; i < 6; i++)
        {
            for (int j = 0; j < 6; j++)
            {
                // The pad is moved after it is built, so its shapes are marked as not static.
                // Tiles alternate on the parity of i + j, which gives neighbours in both
                // directions different colours.
                kit.Shape("Check", pad, kit.UnitBox, (i + j) % 2 == 0 ? black : white,
                    new Vector3(-3.75f + i * 1.5f, 0.02f, -4.17f + j * 1.67f), new Vector3(1.5f, 0.04f, 1.67f), isStatic: false);
            }
        }
        var post = kit.Material("finish arch", Color.FromHex("#E74C3C"), 0.4f, emission: Color.FromHex("#401010"));
        kit.Shape("ArchLeft", pad, kit.UnitBox, post, new Vector3(-5f, 2.5f, -5f), new Vector3(0.5f, 5f, 0.5f), isStatic: false);
        kit.Shape("ArchRight", pad, kit.UnitBox, post, new Vector3(5f, 2.5f, -5f), new Vector3(0.5f, 5f, 0.5f), isStatic: false);
        // 10.5 m wide to reach the outer faces of the posts, which stand 5 m out and are 0.5 m
        // thick.
        kit.Shape("ArchTop", pad, kit.UnitBox, white, new Vector3(0, 5.2f, -5f), new Vector3(10.5f, 1f, 0.4f), isStatic: false);
        // A stack of tyres past the pad stops a car that comes in too fast.
        var tyre = kit.Material("tyre wall", Color.FromHex("#222222"));
        // Five stacks at 1.9 m spacing and 1.8 m across leave gaps of 0.1 m, too narrow for a car,
        // and together cover 9.4 m, a little more than the pad's width.
        for (int i = -2; i <= 2; i++)
        {
            var t = kit.Shape("TyreWall", pad, kit.UnitCylinder, tyre, new Vector3(i * 1.9f, 0.6f, -9f), new Vector3(1.8f, 1.2f, 1.8f), isStatic: false);
            t.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        return pad;
    }

    /// <summary>
    /// Builds one level under its content root. The return comes first because the pits made by
    /// Segment need it, and it gets its gate chain only later, once the gates exist.
    /// </summary>
    public void BuildLevel(LevelContent content)
    {
        // The catalogue and Find both read StuntLevels.All, so a record taken from the catalogue
        // is always found; any other number stops the build here with its number in the message.
        var data = StuntLevels.Find(content.Record.Number) ?? throw new InvalidOperationException($"no stunt level {content.Record.Number}");
        var kit = _kit;
        var root = content.Root;
        // StuntHud finds the level by this tag and reads the controller and the coins from this
        // object, so the tag, the controller and the coins' parent have to stay on the same root.
        root.Tag = Tags.StuntLevel;
        var course = kit.Engine.Create("Course", root);

        var back = root.AddComponent(new CheckpointReturn { start = content.Spawn.Transform });
        _returns.Add(back);
        for (int i = 0; i < data.Track.Length; i++)
        {
            Segment(kit, course, data, i, back);
        }
        foreach (var stack in data.Scenery)
        {
            for (int l = 0; l < stack.Long; l++)
            {
                for (int k = 0; k < stack.High; k++)
                {
                    // Containers in a stack follow each other along its heading at 12.4 m from
                    // centre to centre, starting at the stack's own spot. StuntDressing uses the
                    // same spacing to keep the ground clear and to shade it.
                    var along = WashLevels.Facing(stack.At.Heading) * (l * 12.4f);
                    Container(kit, course, new Vector3(stack.At.X + along.X, 1.3f + k * 2.6f, stack.At.Z + along.Y), stack.At.Heading, (l + k + stack.High) % 2 == 0 ? "#2471A3" : "#D68910");
                }
            }
        }

        var gates = new GameObject[data.Checkpoints.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            // The array keeps the order of the track's checkpoints, names count from 1, and the
            // last gate gets its own colour. All of them start hidden.
            gates[i] = Gate(kit, root, data.Checkpoints[i], i + 1, i == gates.Length - 1);
            gates[i].SetActive(false);
        }
        // Closes the loop between the two components: pits already hold the return, and the return
        // now learns which gates there are. Putting this before the gate loop would hand over an
        // array of nulls.
        back.Chain = root.AddComponent(new CheckpointController { checkpoints = gates, Target = 0, currentlevel = data.Number });
        GameplaySounds.FitCheckpointChime(root, () => CheckpointController.currentcheckpoint);

        for (int i = 0; i < data.Coins.Length; i++)
        {
            Coin(kit, root, data.Coins[i], i + 1);
        }
        StuntDressing.Build(kit, root, data);
    }

    /// <summary>
    /// Wires what could not be wired earlier because the HUD did not exist yet: the pad's controls,
    /// each return's hint, the cars' coin balance, the counters, the minimap and the back button.
    /// </summary>
    public void Finish(GameplayScene s)
    {
        var hudParts = BuildHud(s);
        _pad.GetComponent<ImpossibleParkingLot>()!.controls = s.Hud.Controls;
        foreach (var back in _returns)
        {
            back.Hint = hudParts.PitHint;
        }
        // The coin balance on the HUD, kept by the indicator on the car that drives.
        foreach (var car in s.Cars)
        {
            // Every car gets its own indicator and its own three text objects, hidden at first,
            // while all the indicators write to the one balance label.
            var coins = car.AddComponent<indicator>();
            coins.SCORE = hudParts.Score;
            coins.textUse = s.Engine.Create("UseText", car);
            coins.textBonus = s.Engine.Create("BonusText", car);
            coins.textDeduct = s.Engine.Create("DeductText", car);
            coins.textUse.SetActive(false);
            coins.textBonus.SetActive(false);
            coins.textDeduct.SetActive(false);
        }
        s.Hud.Canvas.AddComponent(new StuntHud { Gates = hudParts.Gates, Coins = hudParts.Coins });
        if (s.Engine.FindObjectOfType<MiniMap>() is { } map)
        {
            // The map shows the chosen level's course, worked out once when it first asks.
            var prefs = s.Engine.Prefs;
            // Captured by the lambda and filled on its first call, then kept for the life of the
            // scene. The chosen level number therefore has to be in the preferences before the map
            // first asks.
            SurfaceMask? mask = null;
            map.OnRoad = (x, z) =>
            {
                // Gaps are left out, so pits show as off the road, and each remaining stretch is
                // given by its ends and half its width. If the stored number matches no level,
                // level 1 is drawn.
                mask ??= new SurfaceMask(GroundSize, (StuntLevels.Find(LevelNumber.ReadText(prefs)) ?? StuntLevels.All[0]).Track
                    .Where(t => t.Surface != TrackSurface.Gap).Select(t => (t.From, t.To, t.Width / 2f)));
                return mask.Covers(x, z);
            };
        }
        // A copy of the list as it stands now, so the button serves just the levels built before
        // this point.
        var returns = _returns.ToArray();
        hudParts.Back.OnClick.AddListener(() =>
        {
            foreach (var back in returns)
            {
                // Several levels may have a return here; only one whose object is active and
                // enabled may move the car, so levels that are switched off do not answer the
                // button.
                if (back.IsActiveAndEnabled)
                {
                    back.PutBack();
                }
            }
        });
    }

    /// <summary>
    /// Makes the widgets but connects nothing to the level; that is left to Finish. It does take
    /// the hit counter's three parts off the screen first.
    /// </summary>
    private static HudParts BuildHud(GameplayScene s)
    {
        var e = s.Engine;
        var canvas = s.Hud.Canvas;
        // The stunt park counts no hits: its counters take the hit box's place.
        foreach (var part in new Component[] { s.Hud.HitsBack, s.Hud.HitsCaption, s.Hud.HitsLeft })
        {
            part.GameObject.SetActive(false);
        }
        var top = new Vector2(0.5f, 0);
        var parts = new HudParts();
        UiKit.Box(e, canvas, "GatesBack", top, new Vector2(100, 16), new Vector2(150, 64), UiKit.Card, 20f);
        UiKit.Text(e, canvas, "GatesCaption", top, new Vector2(60, 16), new Vector2(70, 64), "GATES", 18f);
        parts.Gates = UiKit.Text(e, canvas, "Gates", top, new Vector2(130, 16), new Vector2(80, 64), "0/0", 32f);
        // Each coin widget sits 160 to the right of its gate counterpart, 260 against 100 for the
        // cards, so a shift of one group means shifting the other by as much.
        UiKit.Box(e, canvas, "CoinsBack", top, new Vector2(260, 16), new Vector2(150, 64), UiKit.Card, 20f);
        UiKit.Text(e, canvas, "CoinsCaption", top, new Vector2(220, 16), new Vector2(70, 64), "COINS", 18f);
        parts.Coins = UiKit.Text(e, canvas, "Coins", top, new Vector2(290, 16), new Vector2(80, 64), "0/0", 32f);
        UiKit.Box(e, canvas, "BalanceBack", new Vector2(0, 0), new Vector2(108, 18), new Vector2(150, 72), UiKit.Card, 20f);
        var icon = UiKit.Box(e, canvas, "BalanceIcon", new Vector2(0, 0), new Vector2(120, 36), new Vector2(36, 36), Color.FromHex("#FFC21A"), 18f);
        icon.RaycastTarget = false;
        parts.Score = UiKit.Text(e, canvas, "Balance", new Vector2(0, 0), new Vector2(160, 18), new Vector2(90, 72), "", 30f);

        var hint = UiKit.Widget(e, canvas, "PitHint", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(620, 120));
        var back = hint.AddComponent<Image>();
        back.Color = UiKit.Card;
        back.CornerRadius = 20f;
        // The text is composed once from the bindings as they are now, and the same KeyHint.Pit
        // function is given to the KeyHint component along with the label.
        var text = UiKit.Text(e, hint, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(600, 50), KeyHint.Pit(e.Input.Bindings), 24f);
        text.GameObject.AddComponent(new KeyHint { Label = text, Compose = KeyHint.Pit });
        // A child of the hint, so the button can be seen and pressed only while the hint is shown.
        parts.Back = UiKit.Button(e, hint, "BackToGate", "BACK TO GATE", new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(240, 48), UiKit.Amber);
        hint.SetActive(false);
        parts.PitHint = hint;
        return parts;
    }

    /// <summary>
    /// Builds one stretch by its surface. A gap is nothing but a pit, ground is a thin painted
    /// lane, and everything else becomes a solid slab with supports and, if high enough, a pit
    /// beneath it.
    /// </summary>
    private static void Segment(SceneKit kit, GameObject parent, StuntLevel level, int index, CheckpointReturn back)
    {
        var seg = level.Track[index];
        var d = seg.Direction;
        var r = WashLevels.RightOf(d);
        if (seg.Surface == TrackSurface.Gap)
        {
            Pit(kit, parent, seg, back, seg.Width + 18f);
            return;
        }
        if (seg.Surface == TrackSurface.Ground)
        {
            // Both the texture and the lane run 1 m longer than the stretch, half a metre at each
            // end, so lanes overlap at their joints. The lane is only 0.02 m thick and rests on
            // the ground box.
            var asphalt = SurfaceTextures.Tarmac($"stunt asphalt {index}", seg.Width, seg.Length + 1f);
            var mid = (seg.From + seg.To) / 2f;
            kit.Shape("Lane", parent, kit.UnitBox, asphalt, new Vector3(mid.X, 0.01f, mid.Y), new Vector3(seg.Width, 0.02f, seg.Length + 1f), WashLevels.HeadingOf(d));
            return;
        }
        // Overlap at turns so the outer edges meet; a hair at every other joint so no ray falls on a seam.
        float Extend(int neighbour, bool before)
        {
            // No extension at the ends of the course or beside a gap: a longer slab there would
            // reach out over the pit and shorten the jump.
            if (neighbour < 0 || neighbour >= level.Track.Length || level.Track[neighbour].Surface == TrackSurface.Gap)
            {
                return 0f;
            }
            var other = level.Track[neighbour].Direction;
            // The angle between the two directions. Rounding can push the dot product of two unit
            // vectors just past 1, where Acos gives NaN, hence the clamp.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(other, d), -1f, 1f));
            // Half the width times the tangent of half the turn is how far the outer edge must run
            // on to meet its neighbour's. A 10 m deck turning by 15 degrees gets 5 x 0.132 = 0.66
            // m, plus 0.1 m to spare; a straight joint gets 0.03 m.
            return MathF.Max(0.03f, seg.Width / 2f * MathF.Tan(turn / 2f) + (turn > 0.01f ? 0.1f : 0f));
        }
        var from = seg.From - d * Extend(index - 1, true);
        var to = seg.To + d * Extend(index + 1, false);
        // How far banking raises or lowers an edge from the centre line, which keeps its height.
        // At 12 degrees a 10 m wide deck gives 5 x 0.213 = 1.06 m, up on the left and down on the
        // right; a negative bank swaps the sides.
        float lift = seg.Width / 2f * MathF.Tan(seg.BankDegrees * MathF.PI / 180f);
        Vector3 P(Vector2 p, float h) => new(p.X, h, p.Y);
        var top = new[]
        {
            P(from - r * seg.Width / 2f, seg.HeightFrom + lift),
            P(from + r * seg.Width / 2f, seg.HeightFrom - lift),
            P(to + r * seg.Width / 2f, seg.HeightTo - lift),
            P(to - r * seg.Width / 2f, seg.HeightTo + lift),
        };
        // A stretch right before a gap is a take-off. This decides only its colour; the slope
        // comes from the track's own heights.
        bool kicker = index + 1 < level.Track.Length && level.Track[index + 1].Surface == TrackSurface.Gap;
        // The first matching arm wins, so planks and container decks keep their look even before a
        // gap, and a take-off shows as a kicker even if it is banked.
        var material = seg.Surface switch
        {
            TrackSurface.Plank => kit.Material("plank", Color.FromHex("#A0703C"), 0.2f),
            TrackSurface.Containers => kit.Material("container deck", Color.FromHex("#8A949E"), 0.3f),
            _ when kicker => Cast(kit, "kicker", "#FFE07A"),
            _ when seg.BankDegrees != 0f => Cast(kit, "banked deck", "#FF9A5C"),
            _ => Cast(kit, "deck", "#F2F5F8"),
        };
        // The mesh and the collider are made from the same corners, so the car drives on exactly
        // what is drawn.
        var corners = Slab.Corners(top, DeckThickness);
        var piece = kit.Engine.Create(seg.Surface.ToString(), parent);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = Slab.Mesh($"stunt {level.Number}.{index}", corners);
        renderer.Material = material;
        renderer.IsStatic = true;
        piece.AddComponent<ConvexCollider>().Points = corners;

        // The lowest point of the slab's underside, with the bank's lower edge counted. A deck at
        // 2.6 m with a lift of 1.06 m gives 2.6 - 0.6 - 1.06 = 0.94 m, enough for pillars.
        float low = MathF.Min(seg.HeightFrom, seg.HeightTo) - DeckThickness - MathF.Abs(lift);
        if (seg.Surface == TrackSurface.Containers)
        {
            ContainerRow(kit, parent, seg);
        }
        else if (low > 0.4f)
        {
            Pillars(kit, parent, seg, low);
        }
        // Both ends have to be at least 2 m up, so a ramp that starts on the ground gets no pit.
        // The height also fits the pit's trigger, which ends at 1.4 m, the underside of a level 2
        // m deck.
        if (MathF.Min(seg.HeightFrom, seg.HeightTo) >= 2f)
        {
            Pit(kit, parent, seg, back, seg.Width + 16f);
        }
    }

    private static void Pillars(SceneKit kit, GameObject parent, TrackSegment seg, float low)
    {
        var concrete = kit.Material("pillar", Color.FromHex("#7F8C8D"));
        var d = seg.Direction;
        var r = WashLevels.RightOf(d);
        // A plank stands on a single middle row; wider decks get two rows, half a metre in from
        // each edge.
        float[] sides = seg.Surface == TrackSurface.Plank ? [0f] : [-seg.Width / 2f + 0.5f, seg.Width / 2f - 0.5f];
        // A banked stretch's left edge stands higher by the lift, its right edge lower.
        float lift = seg.Width / 2f * MathF.Tan(seg.BankDegrees * MathF.PI / 180f);
        // Pillars start 2 m in and follow every 9 m, stopping short of the last metre: a 20 m
        // stretch has them at 2 and 11 m.
        for (float a = 2f; a < seg.Length - 1f; a += 9f)
        {
            // Takes the lower of the heights here and half a metre further on, so on a falling
            // stretch the pillar's top does not come through the deck. The cap at 1 keeps the
            // second sample within the stretch.
            float centre = MathF.Min(seg.HeightAt(a / seg.Length), seg.HeightAt(Math.Min(1f, (a + 0.5f) / seg.Length)));
            foreach (var side in sides)
            {
                // Under the edge, trimmed to the lower of the slab's faces there.
                float h = centre - side / (seg.Width / 2f) * lift - MathF.Abs(lift) * 0.1f - DeckThickness;
                // Posts too short to matter are left out, as near the foot of a ramp. For a 10 m
                // deck with its centre at 4 m and a lift of 1.06 m, the left pillar comes to about
                // 4.25 m and the right one to 2.34 m.
                if (h < 0.4f)
                {
                    continue;
                }
                var p = seg.From + d * a + r * side;
                kit.SolidBox("Pillar", parent, concrete, new Vector3(p.X, h / 2f, p.Y), new Vector3(0.6f, h, 0.6f));
            }
        }
        _ = low;
    }

    /// <summary>A deck's cast concrete in its paint: one surface for every deck, each its own colour.</summary>
    private static Material Cast(SceneKit kit, string name, string paint)
    {
        var m = kit.Material(name, Color.FromHex(paint), 0.25f);
        m.MainTexture = SurfaceTextures.ConcreteTexture;
        return m;
    }

    private static void ContainerRow(SceneKit kit, GameObject parent, TrackSegment seg)
    {
        var d = seg.Direction;
        var r = WashLevels.RightOf(d);
        // The number of layers comes from the height at the start alone, so the row suits a level
        // stretch. It is rounded to whole containers and is at least one: 3.4 m gives 1 layer, 6 m
        // gives 2.
        int high = Math.Max(1, (int)MathF.Round(seg.HeightFrom / 2.6f));
        float yaw = WashLevels.HeadingOf(d);
        string[] colours = ["#C0392B", "#2471A3", "#1E8449"];
        int n = 0;
        for (float a = 6.1f; a < seg.Length; a += 12.2f)
        {
            // Three abreast, 2.5 m apart and 2.44 m wide, cover 7.44 m. StuntDressing shades the
            // ground with that same figure, so the two change together.
            foreach (float side in new[] { -2.5f, 0f, 2.5f })
            {
                for (int k = 0; k < high; k++)
                {
                    // The last container is pulled back to end with the stretch. At 36 m the
                    // centres fall at 6.1, 18.3 and 30.5 m, and the last becomes 29.9 m,
                    // overlapping its neighbour by 0.6 m.
                    var p = seg.From + d * Math.Min(a, seg.Length - 6.1f) + r * side;
                    float h = MathF.Min(seg.HeightFrom - DeckThickness, (k + 1) * 2.6f);
                    // The top layer is cut down to fit under the deck: at 2.6 m a single layer is
                    // 2 m tall. Under a deck lower than 1.1 m less than half a metre would be
                    // left, and nothing is placed.
                    if (h - k * 2.6f < 0.5f)
                    {
                        continue;
                    }
                    Container(kit, parent, new Vector3(p.X, k * 2.6f + (h - k * 2.6f) / 2f, p.Y), yaw, colours[n++ % colours.Length], h - k * 2.6f);
                }
            }
        }
    }

    /// <summary>
    /// The centre is the middle of the box, so callers add half the height to stand it on
    /// something. Only the height can vary; the colour is part of the material's name, which keeps
    /// the paints apart.
    /// </summary>
    private static void Container(SceneKit kit, GameObject parent, Vector3 centre, float yaw, string colour, float height = 2.6f)
    {
        var steel = kit.Material($"container {colour}", Color.FromHex(colour), 0.35f);
        kit.SolidBox("Container", parent, steel, centre, new Vector3(2.44f, height, 12.2f), yaw);
    }

    /// <summary>A pit under a jump or a raised stretch: drawn as gravel, heard by the level's return.</summary>
    private static void Pit(SceneKit kit, GameObject parent, TrackSegment seg, CheckpointReturn back, float width)
    {
        // The pit is placed at the middle of the stretch and turned to its direction, so width
        // runs across the track and length along it. It lies on the ground however high the
        // stretch above is.
        var mid = (seg.From + seg.To) / 2f;
        var pit = kit.Engine.Create("Pit", parent);
        pit.Transform.Position = new Vector3(mid.X, 0f, mid.Y);
        pit.Transform.Rotation = MathUtil.FromEulerDegrees(0f, WashLevels.HeadingOf(seg.Direction), 0f);
        var volume = pit.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Wider than the gravel: a car that slides off goes on some way across the ground below.
        volume.Size = new Vector3(width + 24f, 1.4f, seg.Length + 6f);
        // Reaches from the ground to 1.4 m, low enough that a car on a level deck 2 m up or higher
        // stays out of it. Under a 10 m deck the caller passes 26 m, and the trigger becomes 50 m
        // wide.
        volume.Center = new Vector3(0, 0.7f, 0);
        pit.AddComponent(new StuntPit { Back = back });
        var gravel = kit.Material("pit gravel", Color.FromHex("#8D7B68"));
        // Its top, at 0.03 m, lies just above the 0.02 m lanes, so the gravel covers them where
        // they meet.
        kit.Shape("Gravel", pit, kit.UnitBox, gravel, new Vector3(0, 0.015f, 0), new Vector3(width, 0.03f, seg.Length + 6f), isStatic: false);
    }

    /// <summary>A checkpoint gate across the track, readable from far off: posts, a banner and a beacon of light.</summary>
    private static GameObject Gate(SceneKit kit, GameObject parent, GateSpot spot, int number, bool last)
    {
        var gate = kit.Engine.Create($"Checkpoint{number}", parent);
        // The gate stands at the track's height at that spot, and its parts are placed relative to
        // it, so the same figures serve gates on the ground and on a deck.
        gate.Transform.Position = new Vector3(spot.At.X, spot.Height, spot.At.Z);
        gate.Transform.Rotation = GameplayPrefabs.Facing(spot.At);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A metre wider than the track, 4 m tall and 2 m deep, raised to start at the gate's foot.
        trigger.Size = new Vector3(spot.Width + 1f, 4f, 2f);
        trigger.Center = new Vector3(0, 2f, 0);
        gate.AddComponent<StuntCounter>();
        // Only the next gate is up at a time: the map's target dot shows where it is.
        gate.Tag = Tags.Target;
        var colour = last ? "#2ECC71" : "#FF3CAC";
        var glow = kit.Material($"gate {colour}", Color.FromHex(colour), 0.3f, emission: Color.FromHex(colour).WithAlpha(1f) * 0.6f);
        var banner = kit.Material("gate banner", Color.FromHex("#FFFFFF"), 0.2f, emission: Color.FromHex("#9A9A9A"));
        // Sets the posts outside the track: at a width of 12 m they stand 6.4 m out, and their
        // inner faces, at 6.175 m, leave the full width free.
        float x = spot.Width / 2f + 0.4f;
        kit.Shape("PostLeft", gate, kit.UnitBox, glow, new Vector3(-x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), isStatic: false);
        kit.Shape("PostRight", gate, kit.UnitBox, glow, new Vector3(x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), isStatic: false);
        kit.Shape("Banner", gate, kit.UnitBox, banner, new Vector3(0, 5.1f, 0), new Vector3(2f * x + 0.6f, 0.9f, 0.25f), isStatic: false);
        // Barely thicker than the banner and moved 0.02 m along Z, so it stands out on that face
        // and stays buried in the banner on the other.
        kit.Shape("Stripe", gate, kit.UnitBox, glow, new Vector3(0, 5.1f, 0.02f), new Vector3(2f * x - 1f, 0.35f, 0.26f), isStatic: false);
        var beam = kit.Material($"beacon {colour}", Color.FromHex(colour).WithAlpha(0.35f), 0f, emission: Color.FromHex(colour), unlit: true);
        // Centred at 25 m and 40 m tall, the beam starts at the post's top, 5 m up, and ends at 45
        // m.
        kit.Shape("BeaconLeft", gate, kit.UnitCylinder, beam, new Vector3(-x, 25f, 0), new Vector3(0.5f, 40f, 0.5f), isStatic: false);
        kit.Shape("BeaconRight", gate, kit.UnitCylinder, beam, new Vector3(x, 25f, 0), new Vector3(0.5f, 40f, 0.5f), isStatic: false);
        return gate;
    }

    /// <summary>A spinning coin; taken, it bursts into fireworks with a chime.</summary>
    private static void Coin(SceneKit kit, GameObject parent, CoinSpot spot, int number)
    {
        var coin = kit.Engine.Create($"Coin{number}", parent);
        coin.Transform.Position = new Vector3(spot.X, spot.Y, spot.Z);
        var trigger = coin.AddComponent<BoxCollider>();
        // The trigger sits on the coin itself while the spinning is done by the child model, so
        // the box that catches the car keeps still.
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.2f, 2.4f, 2.2f);
        var model = kit.Engine.Create("Model", coin);
        model.AddComponent<rotator>();
        var gold = kit.Material("coin gold", Color.FromHex("#FFC21A"), 0.8f, emission: Color.FromHex("#6B4A00"));
        var disc = kit.Shape("Disc", model, kit.UnitCylinder, gold, Vector3.Zero, new Vector3(1.1f, 0.16f, 1.1f), isStatic: false);
        // The tilt that stands the disc on edge is on the disc, not on the model the rotator is
        // attached to, so the two rotations stay apart.
        disc.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        var fireworks = kit.Engine.Create("FireWorks", coin);
        // At 260 particles a second living 0.9 s, about 234 are alive at once, which stays under
        // the limit of 300. Raising the rate or the lifetime much further would run into it.
        fireworks.AddComponent(new ParticleEmitter
        {
            Rate = 260f,
            Lifetime = 0.9f,
            Speed = 7f,
            SpreadDegrees = 180f,
            Gravity = new Vector3(0, -6f, 0),
            StartSize = 0.14f,
            EndSize = 0.05f,
            StartColor = Color.FromHex("#FFE066"),
            EndColor = Color.FromHex("#FF3CAC").WithAlpha(0f),
            MaxParticles = 300,
        });
        // Off until the coin is taken; CoinCollect holds both the model and the fireworks to
        // switch from one to the other.
        fireworks.SetActive(false);
        GameplaySounds.FitCoin(coin, fireworks);
        coin.AddComponent(new CoinCollect { Coin = model, FireWorks = fireworks });
    }
}
