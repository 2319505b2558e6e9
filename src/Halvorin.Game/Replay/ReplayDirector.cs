using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.Modes;

namespace Halvorin.Game.Replay;

/// <summary>
/// Stands in a replayed fight where the mode's controller stood: spawns a duel's recorded waves in their frames and
/// counts the kills into score by the mode's own rule, until the fighter falls.
/// </summary>
public sealed class ReplayDirector : Component
{
    public FightRecording? recording;
    public int score;
    public bool fighterFell;
    public int frame;
    private int nextWave;

    protected override void Awake()
    {
        var bus = ObserverCenter.GetInstance();
        bus.AddObserver(BusMessages.OnEnemyKilled, nameof(OnEnemyKilledReceived), GameObject);
        bus.AddObserver(BusMessages.OnPlayerKilled, nameof(OnPlayerKilledReceived), GameObject);
    }

    protected override void Update()
    {
        if (recording == null || NpcManager.instance is not { } spawner)
            return;
        var waves = recording.Waves;
        while (nextWave < waves.Count && waves[nextWave].Frame <= frame)
        {
            var wave = waves[nextWave++];
            if (wave.Frame < frame)
                continue;
            spawner.speed = wave.Speed;
            spawner.SpawnNewWave(wave.Wave);
        }
    }

    public void OnEnemyKilledReceived(object? data)
    {
        if (data is not EnemyKillInfo info || fighterFell || recording == null)
            return;
        score += recording.Mode == FightMode.Duel
            ? DuelRules.Points(info.score, recording.Multiplier)
            : SurvivalManager.ScoreAmount(info.score, recording.ScoreStone);
    }

    public void OnPlayerKilledReceived(object? data) => fighterFell = true;
}
