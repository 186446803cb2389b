using Railhaul.Engine.Tweening;
using Event_System;

namespace Vantor_Template
{
    /// <summary>
    /// The player's vehicle as a train owner: couples touched carts to the tail of its ordered train, drops a
    /// cart and everything behind it, and publishes the train's total cargo value on every change.
    /// </summary>
    public sealed class Player : Component
    {
        /// <summary>The train: entry 0 right behind the vehicle, the last entry is the tail.</summary>
        public OrderedObjects? carts;
        /// <summary>Hitch point on the vehicle that the first cart chases.</summary>
        public Transform? cartStartPoint;
        public CustomCharacterController? customCharacterController;
        public InspectorEvent onTouchFinish = new();
        public IntEvent onChangeAllCargoCost = new();

        private OrderedObjects Train => carts
            ? carts!
            : throw new InvalidOperationException($"Player on '{Name}': field 'carts' is not set (the train's ordered chain)");

        /// <summary>The vehicle touched <paramref name="go"/>. Called from contact rules.</summary>
        public void AddCartFromPlayer(GameObject go) => AddCart(go, null);

        /// <summary>
        /// Couples the cart on <paramref name="go"/> to the tail. <paramref name="from"/> is the coupled cart that
        /// touched it, or none for the vehicle; a free cart cannot recruit. Coupled and cooling-down carts are ignored.
        /// </summary>
        public void AddCart(GameObject go, Cart? from)
        {
            if (!go) return;
            var cart = go.GetComponent<Cart>();
            if (!cart.IsAlive()) return;
            if (cart.isConnected || !cart.isAllowedConnecting) return;
            if (from.IsAlive() && !from.isConnected) return;

            var train = Train;
            var list = train.objects;
            // Bad scene data fails here, before the train is touched.
            if (!cart.Inertia) throw new InvalidOperationException($"Cart '{go.Name}' has no Inertia component: a cart must carry one to follow the train");
            if (list.Count == 0 && !cartStartPoint) throw new InvalidOperationException($"Player on '{Name}': field 'cartStartPoint' is not set (the hitch point the first cart chases)");

            GameObject? tail = list.Count > 0 ? list[list.Count - 1] : null;

            train.AddNewElementAtBegin(go, go.Transform.Position);
            cart.Player = this;

            // With a single cart the hitch; otherwise the former tail, unless it is gone (then the cart joins untied).
            if (list.Count == 1) cart.AddTiedTarget(cartStartPoint!);
            else if (tail.IsAlive()) cart.AddTiedTarget(tail.Transform);
            ReserveChases(list.Count);

            RefreshAllCargoCost();
        }

        /// <summary>Tweens and sequences kept beyond the train's chases, for the level's own (a piston woken late).</summary>
        public const int SpareTweens = 16;

        /// <summary>
        /// Each coupled cart starts a chase every frame and drops the one before, which the tweens hold until their
        /// next sweep; at the coupling the tween pools get room for three a cart and some spare, so no later frame
        /// grows them (a piston that wakes in play and keeps a sequence for good would otherwise do it).
        /// </summary>
        private static void ReserveChases(int train)
        {
            int room = 3 * train + SpareTweens;
            TweenManager.Current.Prewarm(tweens: room, sequences: room);
        }

        /// <summary>Publishes the train's total cargo value through <see cref="onChangeAllCargoCost"/>.</summary>
        public void RefreshAllCargoCost() => onChangeAllCargoCost.Invoke(SetMoney());

        /// <summary>
        /// Takes <paramref name="cart"/> and every cart behind it out of the train, tail first; publishes the
        /// total once per decoupled cart. Called by <see cref="Cart.Disconnect"/>.
        /// </summary>
        public void OnDisconnectCart(Cart cart)
        {
            var list = Train.objects;
            var go = cart.GameObject;
            int index = OrderedChain.IndexOf(list, go);
            if (index >= 0)
            {
                list.RemoveAt(index);
                // Each decoupling removes that cart and, recursively, the ones behind it; the first call
                // normally empties the rest. Entries that are dead or not carts are swept below.
                for (int i = index; i < list.Count; i++)
                {
                    var entry = list[i];
                    if (!entry) continue;
                    var behind = entry.GetComponent<Cart>();
                    if (behind.IsAlive()) behind.Disconnect();
                }
                if (list.Count > index) list.RemoveRange(index, list.Count - index);
            }
            RefreshAllCargoCost();
        }

        /// <summary>The train's total cargo value, counting nothing else. Read by the finish.</summary>
        public int SetMoney()
        {
            if (!carts.IsAlive()) return 0;
            var list = carts.objects;
            int sum = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (!entry) continue;
                var cart = entry.GetComponent<Cart>();
                if (cart.IsAlive()) sum += cart.GetCost();
            }
            return sum;
        }

        /// <summary>The vehicle reached the finish. Called by the finish.</summary>
        public void OnTouchFinish() => onTouchFinish.Invoke();
    }
}
