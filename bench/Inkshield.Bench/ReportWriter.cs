/*
 * Renders a finished report in two forms, JSON for programs and a table for people, without
 * measuring anything itself. Both forms walk the report in a fixed order and pass optional figures
 * through small helpers, which turn a missing value into null instead of dropping the key or row.
 * Sections that did not run are null in the report, so their figures are read with
 * null-conditional access. The table also judges figures against goals, which the JSON leaves out.
 * The figure names are repeated by hand in both forms, so a rename or a new figure has to be made
 * in each.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Inkshield.Bench;

/// <summary>Prints a report as one JSON line or as a table for a reader.</summary>
internal static class ReportWriter
{
    /// <summary>
    /// Writes the keys in the order of the calls. The last argument of Number is the count of
    /// decimals kept: figures are rounded but not padded, so 0.5 with 4 decimals is written as 0.5.
    /// </summary>
    public static string ToJsonLine(BenchReport r)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back in its own buffer and passes it to the stream when
        // disposed. This block must therefore end before the buffer is read; reading it inside
        // would give a cut-off line.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteString("dotnet", r.Dotnet);
            json.WriteString("build", r.Build);
            json.WriteString("os", r.Os);
            json.WriteNumber("cpu_count", r.CpuCount);
            json.WriteBoolean("quick", r.Quick);
            json.WriteNumber("seed", r.Seed);
            json.WriteNumber("bodies", r.Bodies);
            json.WriteNumber("static_colliders", r.StaticColliders);
            // Null when the level section gave no result. The null then runs through each ?. chain
            // below, so one missing section yields nulls and fallback counts and throws nothing.
            LevelPlayResult? levels = r.Levels;
            // WriteNumber takes no null, so plain counts fall back to 0. A 0 here can thus mean
            // either that nothing was played or that the section did not run.
            json.WriteNumber("levels_played", levels?.Levels.Count ?? 0);
            json.WriteNumber("levels_rounds_without_play", levels?.RoundsWithoutPlay ?? 0);
            // WriteString accepts a null string and writes a JSON null, so names need no fallback.
            json.WriteString("heaviest_level", levels?.Heaviest.Name);
            Number(json, "frame_ms_p99", levels?.Heaviest.FrameMsP99, 4);
            Number(json, "frame_ms_p50", levels?.Heaviest.FrameMsP50, 4);
            Number(json, "frame_ms_max", levels?.Heaviest.FrameMsMax, 4);
            Number(json, "sim_speed_x_realtime", levels?.Heaviest.SimSpeedXRealtime, 1);
            // The level with the worst p99 is picked separately from the heaviest one and may be
            // another level, so its name is written beside its figure.
            json.WriteString("worst_p99_level", levels?.WorstP99.Name);
            Number(json, "worst_level_frame_ms_p99", levels?.WorstP99.FrameMsP99, 4);
            // Taken from the level that allocates most in steady play, not from the heaviest one
            // whose frame times stand above. The figures after the verdict further down come from
            // yet another pick.
            Number(json, "alloc_bytes_per_frame_engine", levels?.MostAllocating.SteadyAllocBytesPerFrame, 1);
            json.WriteString("alloc_most_allocating_level", levels?.MostAllocating.Name);
            json.WriteNumber("alloc_steady_frames_all_levels", levels?.SteadyFrames ?? 0);
            Number(json, "alloc_bytes_per_frame_after_verdict", levels?.MostAllocatingAfterVerdict.VerdictAllocBytesPerFrame, 1);
            json.WriteString("alloc_after_verdict_level", levels?.MostAllocatingAfterVerdict.Name);
            Number(json, "gen0_per_minute", levels?.Gen0PerMinute, 2);
            // Falls back to -1 and not to 0, because 0 collections is a real result and would hide
            // that nothing was measured.
            json.WriteNumber("gen2_during_levels", levels?.Gen2DuringLevels ?? -1);
            WindowLevelFigures? drawn = r.Window?.Drawn;
            json.WriteString("draw_level", drawn?.Name);
            Number(json, "draw_ms_p99", drawn?.EngineCpuMsP99, 4);
            // The key names and property names differ here, so take care when editing: draw_ms is
            // EngineCpuMs, draw_cpu_with_driver_ms is CpuMs, draw_wall_ms is DrawMs and
            // draw_with_driver_ms is WithDriverMs.
            Number(json, "draw_ms_p50", drawn?.EngineCpuMsP50, 4);
            Number(json, "draw_cpu_with_driver_ms_p99", drawn?.CpuMsP99, 4);
            Number(json, "draw_cpu_with_driver_ms_p50", drawn?.CpuMsP50, 4);
            Number(json, "draw_wall_ms_p99", drawn?.DrawMsP99, 4);
            Number(json, "draw_wall_ms_p50", drawn?.DrawMsP50, 4);
            Number(json, "draw_with_driver_ms_p99", drawn?.WithDriverMsP99, 4);
            Number(json, "draw_with_driver_ms_p50", drawn?.WithDriverMsP50, 4);
            Number(json, "draw_alloc_bytes_per_frame", drawn?.AllocBytesPerFrame, 1);
            json.WriteNumber("draw_frames", drawn?.Frames ?? 0);
            json.WriteNumber("rss_levels_played", r.Window?.LevelsPlayed ?? 0);
            Number(json, "rss_mb", r.Window?.RssMb, 1);
            Number(json, "managed_heap_mb", r.Window?.ManagedHeapMb, 1);
            // The same nine figures are written for two driver settings. The suffix alone keeps
            // the keys apart, and Utf8JsonWriter does not reject duplicate names, so two equal
            // suffixes would pass unnoticed.
            CpuNumbers(json, r.WindowCpu?.Default, "");
            CpuNumbers(json, r.WindowCpu?.OneThread, "_lp1");
            Number(json, "window_cpu_seconds", r.WindowCpu?.Seconds, 1);
            Number(json, "startup_ms", r.Startup?.GameMsP50, 1);
            Number(json, "startup_ratio", r.Startup?.Ratio, 3);
            Number(json, "startup_bare_window_ms", r.Startup?.BareMsP50, 1);
            Number(json, "startup_ms_min", r.Startup?.GameMsMin, 1);
            Number(json, "startup_ms_max", r.Startup?.GameMsMax, 1);
            Number(json, "startup_bare_window_ms_min", r.Startup?.BareMsMin, 1);
            Number(json, "startup_bare_window_ms_max", r.Startup?.BareMsMax, 1);
            json.WriteNumber("startup_runs", r.Startup?.Runs ?? 0);
            json.WriteString("startup_program", r.Startup?.Program);
            // From here the scene_ figures come from the report itself and not from an optional
            // section, so they are read without null checks.
            json.WriteNumber("scene_frames", r.Frames);
            Number(json, "scene_game_seconds", r.GameSeconds, 3);
            json.WriteNumber("scene_rounds", r.Rounds);
            json.WriteNumber("scene_steps", r.Steps);
            Number(json, "scene_sim_speed_x_realtime", r.SimSpeedXRealtime, 1);
            Number(json, "scene_frame_ms_p50", r.FrameMsP50, 4);
            Number(json, "scene_frame_ms_p99", r.FrameMsP99, 4);
            Number(json, "scene_frame_ms_max", r.FrameMsMax, 4);
            Number(json, "scene_bare_frame_ms_p50", r.BareFrameMsP50, 4);
            Number(json, "scene_bare_frame_ms_p99", r.BareFrameMsP99, 4);
            Number(json, "scene_engine_frame_us", r.EngineFrameUs, 2);
            Number(json, "scene_bare_frame_us", r.BareFrameUs, 2);
            Number(json, "engine_overhead_ratio", r.EngineOverheadRatio, 3);
            json.WriteBoolean("scene_bare_world_identical", r.TimedWorldsIdentical);
            Number(json, "scene_alloc_bytes_per_frame_total", r.AllocBytesPerFrameTotal, 1);
            Number(json, "scene_alloc_bytes_per_frame_engine", r.AllocBytesPerFrameEngine, 1);
            json.WriteString("scene_alloc_method", r.AllocMethod);
            Number(json, "scene_gen0_per_minute", r.Gen0PerMinute, 2);
            json.WriteNumber("scene_allocated_bytes_during_run", r.AllocatedDuringRun);
            json.WriteNumber("scene_gen1_during_run", r.Gen1DuringRun);
            json.WriteNumber("scene_gen2_during_run", r.Gen2DuringRun);
            Number(json, "level_load_ms_p50", r.LevelLoad?.MsP50, 4);
            json.WriteString("level_load_slowest_level", r.LevelLoad?.SlowestLevel);
            Number(json, "level_load_slowest_ms_p50", r.LevelLoad?.SlowestMsP50, 4);
            Number(json, "line_point_cost_ratio_1000_vs_10", r.LinePointCostRatio, 3);
            Number(json, "bees200_step_ms", r.Bees?.StepMsP50, 4);
            Number(json, "bees200_step_ms_p99", r.Bees?.StepMsP99, 4);
            Number(json, "bees200_alloc_bytes_per_step", r.Bees?.EngineAllocBytesPerStep, 1);
            Number(json, "bees200_library_alloc_bytes_per_step", r.Bees?.LibraryAllocBytesPerStep, 1);
            Number(json, "analyze_strokes_per_s", r.Analyze?.StrokesPerSecond, 1);
            Number(json, "analyze_process_per_stroke_strokes_per_s", r.Analyze?.ProcessStrokesPerSecond, 2);
            Number(json, "analyze_vs_process_per_stroke_ratio", r.Analyze?.Ratio, 2);
            Number(json, "analyze_shipped_levels_s", r.Analyze?.Seconds, 3);
            Number(json, "analyze_one_level_s", r.Analyze?.OneLevelSeconds, 3);
            // Whole numbers also go through Number where they are optional: the int widens to a
            // double and zero decimals leave it whole, so 8 is written as 8, and a missing section
            // as null instead of 0.
            Number(json, "analyze_jobs", r.Analyze?.Jobs, 0);
            Number(json, "menu_frame_alloc_bytes_without_grid", r.Menu?.FrameBytesWithoutGrid, 1);
            Number(json, "menu_grid_idle_alloc_bytes_per_frame", r.Menu?.IdleBytesPerFrame, 1);
            Number(json, "menu_grid_glide_alloc_bytes_per_frame", r.Menu?.GlideBytesPerFrame, 1);
            Number(json, "menu_grid_drag_alloc_bytes_per_frame", r.Menu?.DragBytesPerFrame, 1);
            Number(json, "menu_grid_cells_made_while_scrolling", r.Menu?.CellsMadeWhileScrolling, 0);
            Number(json, "my_levels_count", r.MyLevels?.Levels, 0);
            Number(json, "my_levels_picture_ms_p50", r.MyLevels?.PictureMsP50, 3);
            Number(json, "my_levels_picture_ms_max", r.MyLevels?.PictureMsMax, 3);
            Number(json, "my_levels_idle_alloc_bytes_per_frame", r.MyLevels?.IdleBytesPerFrame, 1);
            Number(json, "my_levels_glide_alloc_bytes_per_frame", r.MyLevels?.GlideBytesPerFrame, 1);
            Number(json, "my_levels_drag_alloc_bytes_per_frame", r.MyLevels?.DragBytesPerFrame, 1);
            Number(json, "editor_pieces", r.Editor?.Pieces, 0);
            Number(json, "editor_idle_frame_ms_p50", r.Editor?.IdleFrameMsP50, 4);
            Number(json, "editor_idle_frame_ms_p99", r.Editor?.IdleFrameMsP99, 4);
            Number(json, "editor_edit_frame_ms_p50", r.Editor?.EditFrameMsP50, 4);
            Number(json, "editor_edit_frame_ms_p99", r.Editor?.EditFrameMsP99, 4);
            Number(json, "editor_idle_alloc_bytes_per_frame", r.Editor?.IdleAllocBytesPerFrame, 1);
            Number(json, "editor_still_frame_ms_max", r.Editor?.StillFrameMsMax, 3);
            Number(json, "editor_still_frames_over_budget", r.Editor?.StillFramesOverBudget, 0);
            Number(json, "editor_still_frames", r.Editor?.StillFrames, 0);
            Number(json, "editor_save_cold_figures_ms", r.Editor?.SaveColdFiguresMs, 1);
            Number(json, "editor_save_cold_ms", r.Editor?.SaveColdMs, 1);
            Number(json, "editor_save_ms", r.Editor?.SaveMs, 1);
            Number(json, "editor_save_full_stage_ms", r.Editor?.SaveFullStageMs, 1);
            Number(json, "editor_save_gc_pause_share", r.Editor?.SaveGcPauseShare, 3);
            Number(json, "editor_save_full_stage_gc_pause_ms", r.Editor?.SaveFullStageGcPauseMs, 1);
            Number(json, "editor_save_main_thread_ms_max", r.Editor?.SaveMainThreadMsMax, 3);
            Number(json, "editor_frame_ms_max_while_analysing", r.Editor?.FrameMsMaxWhileAnalysing, 3);
            Number(json, "editor_frames_over_budget_while_analysing", r.Editor?.FramesOverBudgetWhileAnalysing, 0);
            Number(json, "editor_frames_while_analysing", r.Editor?.FramesWhileAnalysing, 0);
            Number(json, "editor_window_cpu_cores", r.Editor?.WindowCores, 3);
            Number(json, "editor_window_cpu_ms_per_frame", r.Editor?.WindowCpuMsPerFrame, 3);
            Number(json, "scene_draw_ms_p50", r.Draw?.MsP50, 4);
            Number(json, "scene_draw_ms_p99", r.Draw?.MsP99, 4);
            Number(json, "scene_draw_with_driver_ms_p50", r.Draw?.WithDriverMsP50, 4);
            Number(json, "scene_draw_with_driver_ms_p99", r.Draw?.WithDriverMsP99, 4);
            Number(json, "scene_draw_alloc_bytes_per_frame", r.Draw?.AllocBytesPerFrame, 1);
            Number(json, "awake_share_mean", r.Activity.MeanAwakeShare, 3);
            // Null when the bodies were never all asleep during the recorded run. The table prints
            // "never" for the same case.
            Number(json, "all_asleep_at_s", r.Activity.AllAsleepAtSeconds, 2);
            Number(json, "contacts_mean", r.Activity.MeanContacts, 1);
            json.WriteNumber("contacts_peak", r.Activity.PeakContacts);
            json.WriteStartArray("levels");
            // Without level results the loop runs over an empty list, so "levels" is still present
            // as an empty array and a reader need not test for the key.
            foreach (LevelFigures l in levels?.Levels ?? [])
            {
                WriteLevel(json, l);
            }

            json.WriteEndArray();
            json.WriteStartArray("scene_windows");
            foreach (WindowResult w in r.Windows)
            {
                WriteWindow(json, w);
            }

            json.WriteEndArray();
            json.WriteStartArray("notes");
            foreach (string note in r.Notes)
            {
                json.WriteStringValue(note);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        // ToArray copies what was written from the start, whatever the stream's position, so no
        // rewind is needed.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Builds the table top to bottom: the heading, one row per figure, then the frame windows and
    /// the notes. Rows with a null goal are there for information and show no verdict.
    /// </summary>
    public static string ToTable(BenchReport r)
    {
        var s = new StringBuilder();
        // Text with fractional numbers goes through Invariant, so that the decimal separator does
        // not change with the machine's culture.
        s.AppendLine(Invariant($"Inkshield engine bench: {r.Bodies} dynamic bodies, {r.StaticColliders} static colliders, seed {r.Seed}{(r.Quick ? " (quick)" : "")}"));
        s.AppendLine($"{r.Dotnet} ({r.Build} build), {r.Os}, {r.CpuCount} CPUs");
        // GameSeconds covers all rounds together, so it is divided back to the length of one: 90 s
        // over 3 rounds reads "3 x 30 s".
        s.AppendLine(Invariant($"timed: {r.Rounds} x {r.GameSeconds / r.Rounds:0.#} s of game time = {r.Frames} frames of 1/60 s, {r.Steps} physics steps of 0.02 s; bare world identical to the engine's: {YesNo(r.TimedWorldsIdentical)}"));
        // The awake share is a fraction from 0 to 1, shown as a percentage. The inner text needs
        // its own Invariant call, because it is already a finished string when the outer one
        // formats it.
        s.AppendLine(Invariant($"scene over a timed run: {r.Activity.MeanAwakeShare * 100:0.0}% of bodies awake on average, all asleep at {(r.Activity.AllAsleepAtSeconds is { } t ? Invariant($"{t:0.00} s") : "never")}; contacts {r.Activity.MeanContacts:0.0} on average, {r.Activity.PeakContacts} at peak"));
        s.AppendLine();
        // The widths, 30 to the left and 12 to the right, are the ones Row uses; change them
        // together. They are minimum widths: a longer name is not cut but pushes the rest of its
        // row to the right.
        s.AppendLine($"{"figure",-30} {"value",12}  goal");
        s.AppendLine(new string('-', 62));
        LevelPlayResult? levels = r.Levels;
        s.AppendLine(Invariant($"shipped levels played: {levels?.Levels.Count ?? 0}; heaviest: {levels?.Heaviest.Name ?? "none"}; most allocating in steady play: {levels?.MostAllocating.Name ?? "none"}; rounds without play, not counted: {levels?.RoundsWithoutPlay ?? 0}"));
        Row(s, "frame_ms_p99", levels?.Heaviest.FrameMsP99, "0.0000", Goal.FrameP99);
        Row(s, "alloc_bytes_per_frame_engine", levels?.MostAllocating.SteadyAllocBytesPerFrame, "0.0", Goal.EngineAllocation);
        Row(s, "gen0_per_minute", levels?.Gen0PerMinute, "0.00", Goal.Gen0PerMinute);
        // A collection count is held to the goal for allocated bytes, so the verdict shows that
        // goal's text. Without level results it reads "not measured", where the JSON has -1.
        Row(s, "gen2_during_levels", levels?.Gen2DuringLevels, "0", Goal.EngineAllocation);
        Row(s, "sim_speed_x_realtime", levels?.Heaviest.SimSpeedXRealtime, "0.0", Goal.SimSpeed);
        // Goals belong partly to Goal and partly to the measurement that produces the figure, so a
        // limit is changed there and not in this table.
        Row(s, "draw_ms_p99", r.Window?.Drawn.EngineCpuMsP99, "0.0000", DrawMeasurement.P99Goal);
        Row(s, "draw_with_driver_ms_p99", r.Window?.Drawn.WithDriverMsP99, "0.0000", DrawWithDriverGoal);
        Row(s, "draw_alloc_bytes_per_frame", r.Window?.Drawn.AllocBytesPerFrame, "0.0", Goal.EngineAllocation);
        Row(s, "rss_mb", r.Window?.RssMb, "0.0", WindowLevelsMeasurement.RssGoal);
        CpuRows(s, r.WindowCpu?.Default, "");
        CpuRows(s, r.WindowCpu?.OneThread, "_lp1");
        Row(s, "startup_ms", r.Startup?.GameMsP50, "0.0", StartupMeasurement.Goal);
        Row(s, "startup_ratio", r.Startup?.Ratio, "0.000", StartupMeasurement.RatioGoal);
        // The speed goal is the heaviest shipped level's; the synthetic pile of a hundred bodies is a
        // stress scene for the overhead ratio, heavier than any level, so its speed carries no verdict.
        Row(s, "scene_sim_speed_x_realtime", r.SimSpeedXRealtime, "0.0", null);
        Row(s, "scene_frame_ms_p50", r.FrameMsP50, "0.0000", null);
        // The synthetic scene's p99 is judged by the same frame goal as the heaviest shipped level
        // above, though its speed has no goal.
        Row(s, "scene_frame_ms_p99", r.FrameMsP99, "0.0000", Goal.FrameP99);
        Row(s, "scene_frame_ms_max", r.FrameMsMax, "0.0000", null);
        Row(s, "scene_bare_frame_ms_p50", r.BareFrameMsP50, "0.0000", null);
        Row(s, "scene_bare_frame_ms_p99", r.BareFrameMsP99, "0.0000", null);
        Row(s, "scene_engine_frame_us", r.EngineFrameUs, "0.00", null);
        Row(s, "scene_bare_frame_us", r.BareFrameUs, "0.00", null);
        Row(s, "engine_overhead_ratio", r.EngineOverheadRatio, "0.000", Goal.OverheadRatio);
        Row(s, "scene_alloc_bytes_per_frame_total", r.AllocBytesPerFrameTotal, "0.0", null);
        Row(s, "scene_alloc_bytes_per_frame_engine", r.AllocBytesPerFrameEngine, "0.0", Goal.EngineAllocation);
        Row(s, "scene_gen0_per_minute", r.Gen0PerMinute, "0.00", null);
        Row(s, "scene_allocated_bytes_during_run", r.AllocatedDuringRun, "0", null);
        Row(s, "scene_gen1_during_run", r.Gen1DuringRun, "0", null);
        Row(s, "scene_gen2_during_run", r.Gen2DuringRun, "0", null);
        Row(s, "level_load_ms_p50", r.LevelLoad?.MsP50, "0.0000", LevelLoadMeasurement.Goal);
        Row(s, "line_point_cost_ratio_1000_vs_10", r.LinePointCostRatio, "0.000", LinePointCostMeasurement.Goal);
        Row(s, "bees200_step_ms", r.Bees?.StepMsP50, "0.0000", BeeSwarmMeasurement.StepGoal);
        Row(s, "bees200_step_ms_p99", r.Bees?.StepMsP99, "0.0000", null);
        Row(s, "bees200_alloc_bytes_per_step", r.Bees?.EngineAllocBytesPerStep, "0.0", BeeSwarmMeasurement.AllocationGoal);
        Row(s, "bees200_library_alloc_bytes_per_step", r.Bees?.LibraryAllocBytesPerStep, "0.0", null);
        Row(s, "analyze_strokes_per_s", r.Analyze?.StrokesPerSecond, "0.0", AnalyzeMeasurement.SpeedGoal);
        Row(s, "analyze_process_per_stroke_strokes_per_s", r.Analyze?.ProcessStrokesPerSecond, "0.00", null);
        Row(s, "analyze_vs_process_per_stroke_ratio", r.Analyze?.Ratio, "0.00", null);
        Row(s, "analyze_shipped_levels_s", r.Analyze?.Seconds, "0.000", null);
        Row(s, "analyze_one_level_s", r.Analyze?.OneLevelSeconds, "0.000", AnalyzeMeasurement.OneLevelGoal);
        Row(s, "analyze_jobs", r.Analyze?.Jobs, "0", null);
        // The cost of the frame without the grid. It has already been subtracted from the three
        // grid rows below, so it must not be subtracted again.
        Row(s, "menu_frame_alloc_bytes_without_grid", r.Menu?.FrameBytesWithoutGrid, "0.0", null);
        // The goal asks for exactly 0 and tests the unrounded value. A single 8-byte allocation in
        // 300 frames is about 0.027 bytes per frame, which prints as 0.0 and still counts as
        // MISSED. As a difference of two averages the figure can also be negative, which misses
        // the goal too.
        Row(s, "menu_grid_idle_alloc_bytes_per_frame", r.Menu?.IdleBytesPerFrame, "0.0", MenuGridMeasurement.AllocationGoal);
        Row(s, "menu_grid_glide_alloc_bytes_per_frame", r.Menu?.GlideBytesPerFrame, "0.0", MenuGridMeasurement.AllocationGoal);
        Row(s, "menu_grid_drag_alloc_bytes_per_frame", r.Menu?.DragBytesPerFrame, "0.0", MenuGridMeasurement.AllocationGoal);
        // Uses the "= 0" goal for a count of cells: 2 cells made after the grid had opened give "=
        // 0 MISSED".
        Row(s, "menu_grid_cells_made_while_scrolling", r.Menu?.CellsMadeWhileScrolling, "0", MenuGridMeasurement.AllocationGoal);
        Row(s, "my_levels_count", r.MyLevels?.Levels, "0", null);
        Row(s, "my_levels_picture_ms_p50", r.MyLevels?.PictureMsP50, "0.000", null);
        Row(s, "my_levels_picture_ms_max", r.MyLevels?.PictureMsMax, "0.000", null);
        // These three are differences from frames with the list switched off, as for the menu
        // grid, and are read after the pictures have been made. The cost of making the pictures
        // shows only in the two picture rows above.
        Row(s, "my_levels_idle_alloc_bytes_per_frame", r.MyLevels?.IdleBytesPerFrame, "0.0", MyLevelsMeasurement.AllocationGoal);
        Row(s, "my_levels_glide_alloc_bytes_per_frame", r.MyLevels?.GlideBytesPerFrame, "0.0", MyLevelsMeasurement.AllocationGoal);
        Row(s, "my_levels_drag_alloc_bytes_per_frame", r.MyLevels?.DragBytesPerFrame, "0.0", MyLevelsMeasurement.AllocationGoal);
        Row(s, "editor_pieces", r.Editor?.Pieces, "0", null);
        Row(s, "editor_idle_frame_ms_p50", r.Editor?.IdleFrameMsP50, "0.0000", EditorMeasurement.FrameGoal);
        Row(s, "editor_idle_frame_ms_p99", r.Editor?.IdleFrameMsP99, "0.0000", EditorMeasurement.FrameGoal);
        Row(s, "editor_edit_frame_ms_p50", r.Editor?.EditFrameMsP50, "0.0000", EditorMeasurement.FrameGoal);
        Row(s, "editor_edit_frame_ms_p99", r.Editor?.EditFrameMsP99, "0.0000", EditorMeasurement.FrameGoal);
        Row(s, "editor_idle_alloc_bytes_per_frame", r.Editor?.IdleAllocBytesPerFrame, "0.0", EditorMeasurement.AllocationGoal);
        // The still-frame figures carry no goal. They stand beside the frames while analysing,
        // further down, as something to compare those with.
        Row(s, "editor_still_frame_ms_max", r.Editor?.StillFrameMsMax, "0.000", null);
        Row(s, "editor_still_frames_over_budget", r.Editor?.StillFramesOverBudget, "0", null);
        Row(s, "editor_still_frames", r.Editor?.StillFrames, "0", null);
        Row(s, "editor_save_cold_figures_ms", r.Editor?.SaveColdFiguresMs, "0.0", EditorMeasurement.SaveGoal);
        Row(s, "editor_save_cold_ms", r.Editor?.SaveColdMs, "0.0", null);
        Row(s, "editor_save_ms", r.Editor?.SaveMs, "0.0", EditorMeasurement.SaveGoal);
        Row(s, "editor_save_full_stage_ms", r.Editor?.SaveFullStageMs, "0.0", EditorMeasurement.SaveGoal);
        Row(s, "editor_save_gc_pause_share", r.Editor?.SaveGcPauseShare, "0.000", null);
        Row(s, "editor_save_full_stage_gc_pause_ms", r.Editor?.SaveFullStageGcPauseMs, "0.0", null);
        Row(s, "editor_save_main_thread_ms_max", r.Editor?.SaveMainThreadMsMax, "0.000", null);
        // Only the slowest frame while analysing is judged against the budget. The two counts that
        // follow tell whether a miss was a single frame or many of them.
        Row(s, "editor_frame_ms_max_while_analysing", r.Editor?.FrameMsMaxWhileAnalysing, "0.000", EditorMeasurement.FrameBudgetGoal);
        Row(s, "editor_frames_over_budget_while_analysing", r.Editor?.FramesOverBudgetWhileAnalysing, "0", null);
        Row(s, "editor_frames_while_analysing", r.Editor?.FramesWhileAnalysing, "0", null);
        Row(s, "editor_window_cpu_cores", r.Editor?.WindowCores, "0.000", null);
        Row(s, "editor_window_cpu_ms_per_frame", r.Editor?.WindowCpuMsPerFrame, "0.000", EditorMeasurement.FrameGoal);
        Row(s, "scene_draw_ms_p50", r.Draw?.MsP50, "0.0000", null);
        Row(s, "scene_draw_ms_p99", r.Draw?.MsP99, "0.0000", null);
        Row(s, "scene_draw_with_driver_ms_p50", r.Draw?.WithDriverMsP50, "0.0000", null);
        Row(s, "scene_draw_with_driver_ms_p99", r.Draw?.WithDriverMsP99, "0.0000", null);
        Row(s, "scene_draw_alloc_bytes_per_frame", r.Draw?.AllocBytesPerFrame, "0.0", DrawMeasurement.AllocationGoal);
        s.AppendLine();
        s.AppendLine("collections: counted during the engine's timed runs only (each starts after a full collection); per minute of game time");
        s.AppendLine($"allocations: {r.AllocMethod}");
        // Calls the overload that takes a StringBuilder; the one with the same name that takes a
        // JSON writer serves ToJsonLine.
        foreach (WindowResult w in r.Windows)
        {
            s.AppendLine();
            WriteWindow(s, w);
        }

        s.AppendLine();
        foreach (string note in r.Notes)
        {
            s.AppendLine($"note: {note}");
        }

        return s.ToString();
    }

    /// <summary>
    /// Writes one unnamed object, which is valid only inside an open array. Some keys, such as
    /// frame_ms_p99, also exist at the top level; there they describe the heaviest level, here the
    /// level given.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter json, LevelFigures l)
    {
        json.WriteStartObject();
        json.WriteString("name", l.Name);
        json.WriteNumber("frames", l.Frames);
        Number(json, "frame_ms_mean", l.FrameMsMean, 4);
        Number(json, "frame_ms_p50", l.FrameMsP50, 4);
        Number(json, "frame_ms_p99", l.FrameMsP99, 4);
        Number(json, "frame_ms_max", l.FrameMsMax, 4);
        Number(json, "sim_speed_x_realtime", l.SimSpeedXRealtime, 1);
        Number(json, "steady_alloc_bytes_per_frame", l.SteadyAllocBytesPerFrame, 1);
        // Read together with the average above it: the same mean can come from a few bytes in each
        // frame or from one large allocation in a single frame.
        json.WriteNumber("steady_frames_with_bytes", l.SteadyFramesWithBytes);
        json.WriteNumber("steady_frames", l.SteadyFrames);
        Number(json, "verdict_alloc_bytes_per_frame", l.VerdictAllocBytesPerFrame, 1);
        json.WriteNumber("verdict_frames", l.VerdictFrames);
        json.WriteNumber("gen0_after_stroke", l.Gen0AfterStroke);
        json.WriteNumber("gen2", l.Gen2);
        json.WriteNumber("rounds", l.Rounds);
        json.WriteNumber("rounds_without_play", l.RoundsWithoutPlay);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes one unnamed object into the open scene_windows array, with the phases as a nested
    /// object keyed by phase. Steps and byte totals come from the allocation run, the phase figures
    /// from the separate probe run.
    /// </summary>
    private static void WriteWindow(Utf8JsonWriter json, WindowResult w)
    {
        json.WriteStartObject();
        json.WriteString("name", w.Window.Name);
        json.WriteNumber("first_frame", w.Window.FirstFrame);
        json.WriteNumber("frames", w.Window.Frames);
        json.WriteNumber("steps", w.Allocation.EngineSteps);
        Number(json, "awake_share", w.Allocation.AwakeShare, 3);
        Number(json, "alloc_bytes_per_frame_total", w.Allocation.TotalPerFrame, 1);
        Number(json, "alloc_bytes_per_frame_engine", w.EngineBytesPerFrame, 1);
        Number(json, "alloc_bytes_per_step_bare", w.Allocation.BarePerStep, 1);
        json.WriteNumber("frames_with_engine_bytes", w.Allocation.FramesWithEngineBytes);
        json.WriteBoolean("bare_world_identical", w.Allocation.WorldsIdentical);
        // Tells how far to trust the phases below: when false, the probe's copy of the frame no
        // longer behaves like the real frame, and its split does not describe it.
        json.WriteBoolean("phases_match_frame", w.PhasesMatchFrame);
        Number(json, "rest_of_frame_bytes_per_frame", w.RestOfFrameBytesPerFrame, 1);
        json.WriteStartObject("phases");
        // Goes through the enum, so a new phase appears here and in the table without a change,
        // provided FramePhaseNames knows it. Phases that allocated nothing are written too, which
        // gives each window the same keys.
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            json.WriteStartObject(FramePhaseNames.KeyOf(phase));
            Number(json, "bytes_per_frame", w.Phases.BytesPerFrame(phase), 1);
            json.WriteNumber("frames_with_bytes", w.Phases.FramesWithBytes(phase));
            Number(json, "us_per_frame", w.Phases.MicrosecondsPerFrame(phase), 3);
            json.WriteEndObject();
        }

        // Closes the phases object; the next call closes the window itself.
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void WriteWindow(StringBuilder s, WindowResult w)
    {
        AllocationResult a = w.Allocation;
        s.AppendLine(Invariant($"window '{w.Window.Name}': {w.Window.Describe()}, {a.EngineSteps} steps, {a.AwakeShare * 100:0.0}% of bodies awake"));
        // The outside-the-library and bare-world figures go through Format, which prints "null"
        // for a missing value. The frame count in brackets shows how widely the allocations are
        // spread. Note the units: the engine is given per frame, the bare world per step.
        s.AppendLine(Invariant($"  bytes per frame: {a.TotalPerFrame:0.0} in all, {Format(w.EngineBytesPerFrame, "0.0")} outside the physics library ({a.FramesWithEngineBytes} of {a.Frames} frames); bare world {Format(a.BarePerStep, "0.0")} per step; bare world identical: {YesNo(a.WorldsIdentical)}"));
        s.AppendLine($"  where the frame goes (phase by phase; reproduces Runtime.Frame exactly: {YesNo(w.PhasesMatchFrame)}):");
        // The widths 62, 12, 10 and 10 are repeated in the row format in the loop; change both, or
        // the columns drift apart.
        s.AppendLine($"    {"phase",-62} {"bytes/frame",12} {"in frames",10} {"us/frame",10}");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            s.AppendLine(Invariant($"    {FramePhaseNames.Of(phase),-62} {w.Phases.BytesPerFrame(phase),12:0.0} {w.Phases.FramesWithBytes(phase),10} {w.Phases.MicrosecondsPerFrame(phase),10:0.000}"));
        }

        // Bytes that the real frame allocates outside the probed phases. The line is left out when
        // there is no value, while the JSON keeps the key with null.
        if (w.RestOfFrameBytesPerFrame is { } rest)
        {
            s.AppendLine(Invariant($"    {"rest of Runtime.Frame (real frame minus the phases above)",-62} {rest,12:0.0}"));
        }
    }

    // The window's drawing, the GL driver's share included, on the software driver.
    private static readonly Goal DrawWithDriverGoal = new("<= 6", static v => v <= 6);

    /// <summary>
    /// With no figures the nine keys are still written, each as null, so the shape of the JSON does
    /// not depend on the sections chosen. The names must match those in CpuRows.
    /// </summary>
    private static void CpuNumbers(Utf8JsonWriter json, WindowCpuFigures? f, string suffix)
    {
        Number(json, "window_cpu_cores_level" + suffix, f?.Level, 3);
        Number(json, "window_cpu_cores_paused" + suffix, f?.Paused, 3);
        Number(json, "window_cpu_cores_menu" + suffix, f?.Menu, 3);
        Number(json, "window_cpu_cores_unfocused" + suffix, f?.Unfocused, 3);
        Number(json, "window_cpu_cores_settings" + suffix, f?.Settings, 3);
        Number(json, "window_cpu_cores_ad_card" + suffix, f?.AdCard, 3);
        Number(json, "bare_loop_cpu_cores" + suffix, f?.BareLoop, 3);
        Number(json, "window_cpu_ratio_vs_bare" + suffix, f?.RatioVsBare, 3);
        Number(json, "window_cpu_menu_share_of_level" + suffix, f?.MenuShareOfLevel, 3);
    }

    /// <summary>
    /// The table's counterpart of CpuNumbers. The paused and unfocused windows share one goal,
    /// while the raw level, menu and bare-loop figures are judged only through the two ratios at
    /// the end.
    /// </summary>
    private static void CpuRows(StringBuilder s, WindowCpuFigures? f, string suffix)
    {
        Row(s, "window_cpu_cores_level" + suffix, f?.Level, "0.000", null);
        Row(s, "window_cpu_cores_paused" + suffix, f?.Paused, "0.000", WindowCpuMeasurement.StillGoal);
        Row(s, "window_cpu_cores_menu" + suffix, f?.Menu, "0.000", null);
        Row(s, "window_cpu_cores_unfocused" + suffix, f?.Unfocused, "0.000", WindowCpuMeasurement.StillGoal);
        Row(s, "window_cpu_cores_settings" + suffix, f?.Settings, "0.000", null);
        Row(s, "window_cpu_cores_ad_card" + suffix, f?.AdCard, "0.000", null);
        Row(s, "bare_loop_cpu_cores" + suffix, f?.BareLoop, "0.000", null);
        Row(s, "window_cpu_ratio_vs_bare" + suffix, f?.RatioVsBare, "0.000", WindowCpuMeasurement.RatioGoal);
        Row(s, "window_cpu_menu_share_of_level" + suffix, f?.MenuShareOfLevel, "0.000", WindowCpuMeasurement.MenuShareGoal);
    }

    /// <summary>
    /// Adds one line with name, value and verdict. With the goal "&lt;= 6", a value of 6.004 in
    /// format "0.0000" gives "6.0040  &lt;= 6 MISSED", and a null value gives "null  &lt;= 6 not
    /// measured".
    /// </summary>
    private static void Row(StringBuilder s, string name, double? value, string format, Goal? goal)
    {
        // The goal tests the value itself, not its rounded text, so a figure can look equal to its
        // limit and still miss it.
        string verdict = goal is null ? "" : value is { } v ? $"{goal.Text} {(goal.IsMet(v) ? "met" : "MISSED")}" : $"{goal.Text} not measured";
        // TrimEnd removes the two separating spaces that would trail when there is no verdict.
        s.AppendLine($"{name,-30} {Format(value, format),12}  {verdict}".TrimEnd());
    }

    /// <summary>
    /// Unlike Number, this lets a NaN through as text, so a figure can read "NaN" in the table
    /// where the JSON has null.
    /// </summary>
    private static string Format(double? value, string format) =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "null";

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// Taking a FormattableString keeps the text and its values apart until the culture is applied.
    /// Only the values placed directly in it are affected; a nested interpolated string is
    /// formatted beforehand with the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes null for a missing value and for NaN or infinity, which JSON numbers cannot express
    /// and WriteNumber would answer with an exception. Math.Round sends exact halves to the even
    /// digit, so 0.125 with 2 decimals becomes 0.12.
    /// </summary>
    private static void Number(Utf8JsonWriter json, string name, double? value, int decimals)
    {
        if (value is { } v && double.IsFinite(v))
        {
            json.WriteNumber(name, Math.Round(v, decimals));
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
