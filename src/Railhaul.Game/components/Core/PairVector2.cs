namespace Core
{
    /// <summary>Two 2-component vectors passed together, such as a point and a direction.</summary>
    public class PairVector2
    {
        public Vector2 a;
        public Vector2 b;

        public PairVector2(Vector2 a, Vector2 b)
        {
            this.a = a;
            this.b = b;
        }
    }
}
