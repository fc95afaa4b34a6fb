using Tintfall.Engine;

namespace Tintfall;

/// <summary>Keeps the coin balance live and writes every change of it to the store at once.</summary>
public sealed class ProfileManager(IPrefsService prefsService)
    : ManagerWithRepository<ProfileRepository>(prefsService), IProfileManager
{
    public ObservableValue<int> Coins { get; } = new(0);

    protected override string RepoKey => SavedKeys.Profile;

    public void Initialize()
    {
        Load();
        Coins.Value = _repository.Coins;
        // A new subscriber gets the current value at once, so a first run writes its fresh record here.
        Coins.Subscribe(coins =>
        {
            _repository.Coins = coins;
            Save();
        });
    }
}
