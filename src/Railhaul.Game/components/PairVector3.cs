namespace Vantor_Template
{
    /// <summary>Two vectors; from a contact, <see cref="a"/> is the point and <see cref="b"/> the normal.</summary>
    [Serializable]
    public struct PairVector3
    {
        public Vector3 a;
        public Vector3 b;

        public PairVector3(Vector3 a, Vector3 b)
        {
            this.a = a;
            this.b = b;
        }
    }
}
