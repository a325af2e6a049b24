using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.World;

namespace Vorlek
{
    /// <summary>
    /// The farm catch game: water and fertiliser fall with the garbage; the basket must catch the garbage and let
    /// the good things reach the plants; a tap over a free plot plants a seedling; two full-grown plants end it.
    /// </summary>
    public class FarmGarbage : Panel
    {
        static readonly PerRun<(bool On, Scene? In)> _active = new((false, null));

        /// <summary>The game is running. It lasts the run but only counts in the scene that switched it on,
        /// so every new scene starts with it off.</summary>
        public static bool Active
        {
            get { var s = _active.Value; return s.On && s.In == Game.Scenes.Active; }
            set => _active.Value = (value, Game.Scenes.Active);
        }

        public string[] Messages = Array.Empty<string>();
        public int MessagesCount;
        public int Plants;
        public Node? Map;

        public override void Show()
        {
            EntityShow();
            Map?.SetActive(true);
        }

        public override void Initialize()
        {
            // Without the farmer's sentences the game still plays; only the farmer stays silent.
            if (_gameController != null && _gameController.GetTesk("farmer", out _))
                _gameController.GetSlicedTesk("farmer", out Messages);
            else Messages = Array.Empty<string>();
            Game.Scenes.FindFirst<Spawner>()?.Initialize();
            Active = true;
        }

        public void AddMessage()
        {
            MessagesCount++;
            if (MessagesCount < 3) return;
            MessagesCount = 0;
            if (Messages.Length == 0 || _gameController == null) return;
            int k = Game.Random.Range(0, Messages.Length);
            _gameController.Say(Messages[k].Trim(), 0);
            if (_gameController.Dialogs.TryGetValue("farmer/" + k, out var voice)) _gameController.PlaySFX(voice);
        }

        public void AddPlant()
        {
            Plants++;
            if (Plants > 1)
            {
                Active = false;
                _gameController?.Next();
            }
        }

        public override void Hide()
        {
            Game.Scenes.FindFirst<Spawner>()?.StopAllRoutines();
            Map?.SetActive(false);
            EntityHide();
        }

        public override bool Completed() => throw new NotImplementedException();
    }

    /// <summary>The basket at the bottom of the farm: it follows the pointer (or the arrow keys) from side to side,
    /// catches what falls into it, and plants a seedling when tapped over a free plot.</summary>
    public class Basket : Entity, ITriggerEnter2D, ITriggerStay2D
    {
        public Template? PlantPrefab;

        public const float MinX = -6f, MaxX = 3.4f;
        /// <summary>World units per second while an arrow key is held.</summary>
        public float KeySpeed = 7f;

        // A tap that also brings the basket over a plot (a finger put down somewhere new) is seen by the trigger
        // only in the next step, when the basket has arrived: it stays asked for until then.
        int _plantAsked;

        static bool PlantKeyOrTap(InputState input) =>
            input.PointerWentDown || input.KeyWentDown(Key.Space) || input.KeyWentDown(Key.Up);

        protected override void OnFrame()
        {
            if (_plantAsked > 0) _plantAsked--;
            if (!FarmGarbage.Active) return;
            var input = Game.Input;
            if (PlantKeyOrTap(input)) _plantAsked = 1;
            var p = Transform.Position;
            float x = p.X;
            int keys = (input.KeyHeld(Key.Right) ? 1 : 0) - (input.KeyHeld(Key.Left) ? 1 : 0);
            if (keys != 0) x += keys * KeySpeed * DeltaTime;
            else if (input.PointerDelta != Vector2.Zero || input.PointerWentDown)
            {
                // The pointer wins whenever it moves; keys move the basket from where the pointer left it.
                if (Camera2D.Main is { } cam) x = cam.ScreenToWorld(input.PointerPosition).X;
            }
            Transform.Position = new Vector3(Math.Clamp(x, MinX, MaxX), p.Y, p.Z);
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (other.Node.Tag == "Planta") { OnTriggerStay2D(other); return; }
            if (other.Node.Tag != "Item" || !FarmGarbage.Active) return;
            var item = other.Node.Get<FallItem>();
            _gameController?.PlayFeedback(item != null && item.IsKk());
            other.Node.Destroy();
        }

        public void OnTriggerStay2D(Collider2D other)
        {
            if (other.Node.Tag != "Planta" || !FarmGarbage.Active || other.Node.ChildCount > 0 || PlantPrefab == null) return;
            if (!PlantKeyOrTap(Game.Input) && _plantAsked == 0) return;
            _plantAsked = 0;
            var plant = PlantPrefab.Instantiate(other.Node);
            plant.Transform.Position = other.Transform.Position;
            plant.Transform.Rotation = other.Transform.Rotation;
            plant.SetActive(true);
        }
    }

    /// <summary>A plant in a plot: good things make it grow a stage, garbage takes one away; it dies below the first
    /// stage and is harvested a second after it reaches the last one.</summary>
    public class IncreasePlant : Entity, ITriggerEnter2D
    {
        public Picture[] increasePlant = Array.Empty<Picture>();
        public int contador;

        bool _grown;

        /// <summary>Full size: it takes no more items and waits to be harvested.</summary>
        public bool Grown => _grown;

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (other.Node.Tag != "Item" || _grown) return;
            var item = other.Node.Get<FallItem>();
            bool good = item != null && item.Category;
            Game.Scenes.FindFirst<FarmGarbage>()?.AddMessage();
            contador += good ? 1 : -1;
            _gameController?.PlayFeedback(good);
            if (contador == -1)
            {
                Node.Destroy();
                return;
            }
            contador = Math.Clamp(contador, -1, 4);
            var sprite = Node.Get<Sprite2D>();
            if (sprite != null && contador >= 0 && contador < increasePlant.Length) sprite.Picture = increasePlant[contador];
            if (contador > 3)
            {
                _grown = true;
                Game.Scenes.FindFirst<FarmGarbage>()?.AddPlant();
                // The second plant ends the game and the field goes away at once: nothing is left to wait for.
                if (Node.ActiveInHierarchy) StartRoutine(Utils.DelayedCallback(1, () => Node.Destroy()));
                else Node.Destroy();
            }
            other.Node.Destroy();
        }
    }
}

/// <summary>Drops a random good item or piece of garbage from one of its children (the spawn points) every
/// half a second to a second and a half.</summary>
public class Spawner : Behaviour
{
    public Template? ItemPrefab;
    public Picture[] OkMaterials = Array.Empty<Picture>();
    public Picture[] KkMaterials = Array.Empty<Picture>();

    /// <summary>Where the items go (the farm's world); the spawner's own parent when not set.</summary>
    public Node? ItemsParent;

    public void Initialize() => StartRoutine(Init());

    public IEnumerator Init()
    {
        while (true)
        {
            yield return Wait.Seconds(Game.Random.Range(0.5f, 1.5f));
            if (ItemPrefab == null || !Node.Children.Any(c => c.ActiveSelf)) continue;
            var p = getRandomChild();
            var item = ItemPrefab.Instantiate(ItemsParent ?? Node.Parent);
            item.Transform.Position = p.Transform.Position;
            item.Transform.Rotation = Quaternion.Identity;
            item.SetActive(true);
            bool good = Game.Random.Range(0, 2) == 0;
            item.Get<FallItem>()?.Configure(good, GetRandomMat(good ? OkMaterials : KkMaterials));
        }
    }

    public Node getRandomChild()
    {
        Node child;
        do child = Node.GetChild(Game.Random.Range(0, Node.ChildCount));
        while (!child.ActiveSelf);
        return child;
    }

    public Picture? GetRandomMat(Picture[] sprites) => sprites.Length == 0 ? null : sprites[Game.Random.Range(0, sprites.Length)];
}

/// <summary>Something falling on the farm: good (water, fertiliser) or garbage.</summary>
public class FallItem : Behaviour
{
    public bool Category;

    /// <summary>World units per second.</summary>
    public const float Speed = 5f;

    public void Configure(bool category, Picture? image)
    {
        Category = category;
        var sprite = Node.Get<Sprite2D>();
        if (sprite != null) sprite.Picture = image;
    }

    public bool IsKk() => !Category;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y - Speed * DeltaTime, p.Z);
    }
}

/// <summary>The strip along the bottom of the farm: what reaches it is gone.</summary>
public class Ground : Behaviour, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Node.Tag == "Item") other.Node.Destroy();
    }
}
