/*
 * Checks that forced beats produce note copies and that the music trigger starts the right audio
 * sources. Scene puts a tracker, its source and a chosen number of spawners on one object, with an
 * optional event-driven spawner on another, and gathers the copies under Notes. Beat calls the
 * tracker's decision directly, so most tests need no sound; the trigger test instead lets two
 * colliders meet and looks at which sources play.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The beat spawners and the music trigger's note-generation path, on a tracker in a headless scene.</summary>
public class SpawnerTests
{
    sealed class Scene
    {
        public Scene(int listeners = 1, bool events = false)
        {
            Host = new HeadlessHost();
            Host.Runtime.Log.WriteToConsole = false;
            Host.Load(rt =>
            {
                Spawner = rt.Create("Spawner");
                Source = Spawner.AddComponent<AudioSource>();
                Tracker = Spawner.AddComponent<AudioProcessorV2>();
                Notes = rt.Create("Notes");
                var template = new SceneObject("Note");
                // The spawners share one object with the tracker as well as one template and
                // parent, so the copies can be counted in a single place.
                for (int i = 0; i < listeners; i++)
                {
                    var v2 = Spawner.AddComponent<BeatDetectionV2>();
                    v2.node = template;
                    v2.instantiateParent = Notes;
                }
                if (events)
                {
                    Events = rt.Create("Events").AddComponent<BeatDetection>();
                    Events.node = template;
                    Events.instantiateParent = Notes;
                }
            });
            // Gives the components a first frame before a test forces a beat.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Spawner { get; private set; } = null!;
        public AudioSource Source { get; private set; } = null!;
        public AudioProcessorV2 Tracker { get; private set; } = null!;
        public BeatDetection? Events { get; private set; }
        public SceneObject Notes { get; private set; } = null!;

        /// <summary>A beat on this frame: a period of one frame and an onset that leads the ring.</summary>
        public void Beat(float onset = 1000) => Assert.True(Tracker.decideBeat(onset, 1));
    }

    [Fact]
    public void Beats_on_two_frames_in_a_row_leave_two_copies_where_the_spawner_stood()
    {
        var scene = new Scene();
        scene.Spawner.Position = new Vector3(2, 1, 0);
        scene.Beat();
        scene.Host.Step();
        // The spawner moves between the beats, which shows that a copy takes the position of its
        // own beat and does not follow the spawner afterwards.
        scene.Spawner.Position = new Vector3(2.5f, 2, 0);
        // The first onset of 1000 is still in the ring, so this one has to be larger to lead it.
        scene.Beat(2000);

        Assert.Equal([new Vector3(2, 1, 0), new Vector3(2.5f, 2, 0)], scene.Notes.Children.Select(c => c.Transform.Position));
    }

    [Fact]
    public void Two_listening_spawners_on_one_object_make_two_copies_a_beat()
    {
        var scene = new Scene(listeners: 2);
        scene.Beat();

        Assert.Equal(2, scene.Notes.Children.Count);
    }

    [Fact]
    public void The_event_spawner_copies_on_beat_events_and_draws_one_line_a_band()
    {
        var scene = new Scene(listeners: 0, events: true);
        scene.Beat();
        // A rising ramp gives each band a different average, so a line drawn for the wrong band
        // would have the wrong height.
        scene.Tracker.analyseSpectrum(Enumerable.Range(0, 1024).Select(i => i / 1024f).ToArray());

        var overlay = new DebugDraw();
        overlay.Collect(scene.Host.Runtime);

        Assert.Single(scene.Notes.Children);
        // There is one line for each of the 12 bands, placed at X 0 to 11, so index 11 is the
        // last.
        Assert.Equal(12, overlay.Lines.Count);
        Assert.Equal(new Vector3(11, 0, 0), overlay.Lines[11].From);
        Assert.Equal(new Vector3(11, 384 / 1024f, 0), overlay.Lines[11].To); // band 11 averages indices 256 to 512
    }

    /// <summary>
    /// The tracker's source follows nodeGeneration, while the music plays unless stopPlayingMusic
    /// is set; the two settings act independently in these cases.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, false, true)]   // only the analyser's source
    [InlineData(false, false, true, false)]
    public void The_music_trigger_also_starts_the_trackers_source_when_generating_notes(bool stopPlayingMusic, bool nodeGeneration, bool musicPlays, bool trackerPlays)
    {
        var scene = new Scene();
        // One second of silence outlasts the two frames stepped below, so a source that was
        // started still reports that it is playing.
        var clip = new AudioClip("music", new float[44100], 1, 44100);
        scene.Source.Clip = clip;
        var music = scene.Host.Runtime.Create("Music").AddComponent<AudioSource>();
        music.Clip = clip;
        var trigger = scene.Host.Runtime.Create("MusicStart");
        var start = trigger.AddComponent<MusicStart>();
        start.audioTrack = music;
        start.stopPlayingMusic = stopPlayingMusic;
        start.nodeGeneration = nodeGeneration;
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var rider = scene.Host.Runtime.Create("Rider");
        // The trigger responds to this tag. Both colliders stay where they were created, so they
        // overlap from the start and no movement is needed.
        rider.Tag = "Activator";
        rider.AddComponent<BoxCollider>().IsTrigger = true;

        scene.Host.Step(2);

        Assert.Equal((musicPlays, trackerPlays), (music.IsPlaying, scene.Source.IsPlaying));
    }
}
