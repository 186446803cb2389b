using Railhaul.Engine.UI;

namespace Vantor_Template
{
    /// <summary>One row of the score table: name, kills and the country's flag.</summary>
    public sealed class PlayerInScoreUI : Component
    {
        public Text? playerName;
        public Text? kills;
        private CountryDatas? _countryDatas;
        public Image? flagImage;

        /// <summary>The country data in use (loaded on creation); tests and tools may hand in their own.</summary>
        public CountryDatas? CountryDatas
        {
            get => _countryDatas;
            set => _countryDatas = value;
        }

        protected override void Awake() => _countryDatas = Namer.LoadCountryDatas();

        /// <summary>Fills the row; a country without a flag entry leaves the flag as it was.</summary>
        public void SetData(ScoreElementData entry)
        {
            if (entry is null) return;
            // A row cloned under a table that is not showing yet has not woken: load the flags now.
            if (!_countryDatas.IsAlive()) _countryDatas = Namer.LoadCountryDatas();
            if (playerName.IsAlive()) playerName.text = entry.playerName ?? "";
            if (kills.IsAlive()) kills.text = entry.playerKills.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var country = _countryDatas.IsAlive() ? _countryDatas.Find(entry.countryType) : null;
            if (country is not null && flagImage.IsAlive()) flagImage.sprite = country.sprite;
        }
    }
}
