/*
 * Carries one player's score data as a mutable object, which ScoreEntry and ScoreManager update in
 * place before the rows are rebuilt.
 */
namespace Vantor_Template
{
    /// <summary>One player of the score table: name, kills and country.</summary>
    [Serializable]
    public sealed class ScoreElementData
    {
        public string playerName = "";
        /// <summary>
        /// Sorts the table, highest first; entering again leaves it unchanged.
        /// </summary>
        public int playerKills;
        public CountryType countryType;

        public ScoreElementData() { }

        public ScoreElementData(string playerName, int playerKills, CountryType countryType)
        {
            this.playerName = playerName;
            this.playerKills = playerKills;
            this.countryType = countryType;
        }
    }
}
