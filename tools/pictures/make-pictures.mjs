// Renders every picture the game shows from the game-icons set (CC BY 3.0) into
// src/Korvane.Game/Content/images/, in one style: a glyph in the palette's colours, on the game's own card
// background for pictures and on nothing for the small inline icons.
//
//   cd tools/pictures && npm install && node make-pictures.mjs
//
// The PNGs are committed; neither the build nor CI runs this.
import { readFileSync, mkdirSync, rmSync, writeFileSync } from 'node:fs';
import { dirname, join } from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';
import { Resvg } from '@resvg/resvg-js';

const require = createRequire(import.meta.url);
const set = JSON.parse(readFileSync(require.resolve('@iconify-json/game-icons/icons.json'), 'utf8'));
const here = dirname(fileURLToPath(import.meta.url));
const out = join(here, '..', '..', 'src', 'Korvane.Game', 'Content', 'images');
// Every run remakes the whole folder, so a picture no content or code names any more does not linger.
rmSync(out, { recursive: true, force: true });

// The game's palette (frame/ui/Theme.cs) and the colours the pictures add to it.
const P = {
  background: '#1E261C', panel: '#2E3A2B', panelLight: '#45553F', sand: '#DED6C7', accent: '#E8A32C',
  action: '#4C8C3A', danger: '#B83A2E', outline: '#10150E',
  gold: '#F5C542', cash: '#5FCB6A', xp: '#5AA8F5', power: '#FF8A2A', trophy: '#F2C94C', population: '#7FD3F0',
  ammo: '#D9A55A', supply: '#C99A62', skill: '#B48CF2', member: '#C9D3E6', health: '#E8615A', shield: '#6FB7F2',
  army: '#9BBF6A', navy: '#6FA8DC', airforce: '#A9C7E8', missile: '#E07B5A', defense: '#C8B27A',
};

function body(name) {
  const icon = set.icons[name] ?? set.icons[set.aliases?.[name]?.parent];
  if (!icon) throw new Error(`no icon "${name}" in the set`);
  return icon.body;
}

// A glyph filling a 512 box, coloured, with a drop shadow; `scale` shrinks it about the centre.
function glyph(name, color, scale, shadow) {
  const b = body(name);
  const t = (256 * (1 - scale)).toFixed(1);
  const s = `translate(${t} ${t}) scale(${scale})`;
  const shade = shadow
    ? `<g transform="translate(0 10) ${s}" fill="#000" color="#000" opacity="0.45">${b}</g>`
    : '';
  return `${shade}<g transform="${s}" fill="${color}" color="${color}">${b}</g>`;
}

// An inline icon: the glyph with a dark outline, so it reads on every panel colour.
function inline(name, color) {
  const b = body(name).replaceAll('fill="currentColor"', '');
  return `<g fill="${P.outline}" color="${P.outline}" stroke="${P.outline}" stroke-width="36" stroke-linejoin="round">${b}</g>` +
    `<g fill="${color}" color="${color}">${b}</g>`;
}

// The card every picture sits on: a rounded square shaded from the light panel to the background, a sand rim.
function card(top, bottom, rim = P.sand, shape = 'square') {
  const grad = `<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${top}"/>` +
    `<stop offset="1" stop-color="${bottom}"/></linearGradient></defs>`;
  if (shape === 'circle')
    return grad + `<circle cx="256" cy="256" r="244" fill="url(#g)" stroke="${rim}" stroke-opacity="0.55" stroke-width="14"/>`;
  if (shape === 'shield')
    return grad + `<path d="M256 14 L470 84 V250 C470 380 370 455 256 498 C142 455 42 380 42 250 V84 Z" fill="url(#g)" ` +
      `stroke="${rim}" stroke-opacity="0.7" stroke-width="14" stroke-linejoin="round"/>`;
  if (shape === 'wide')
    return grad + `<rect x="8" y="8" width="1008" height="496" rx="44" fill="url(#g)" stroke="${rim}" stroke-opacity="0.45" stroke-width="10"/>`;
  return grad + `<rect x="10" y="10" width="492" height="492" rx="64" fill="url(#g)" stroke="${rim}" stroke-opacity="0.45" stroke-width="12"/>`;
}

let files = 0, bytes = 0;
function save(path, size, inner, width = 512, height = 512) {
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${width} ${height}">${inner}</svg>`;
  const png = new Resvg(svg, { fitTo: { mode: 'width', value: Math.round(size * width / height) } }).render().asPng();
  const file = join(out, path + '.png');
  mkdirSync(dirname(file), { recursive: true });
  writeFileSync(file, png);
  files++;
  bytes += png.length;
}

const cardPicture = (path, icon, color, size = 192, top = P.panelLight, bottom = P.background) =>
  save(path, size, card(top, bottom) + glyph(icon, color, 0.72, true));

// Inline and stat icons: transparent, 128 px.
const icons = {
  gold: ['two-coins', P.gold], cash: ['cash', P.cash], xp: ['star-medal', P.xp], power: ['fist', P.power],
  trophy: ['trophy-cup', P.trophy], population: ['person', P.population], ammo: ['bullets', P.ammo],
  supply: ['wooden-crate', P.supply], skill: ['skills', P.skill], skillpoint: ['upgrade', P.skill],
  member: ['team-idea', P.member], upgrade_icon: ['upgrade', P.cash], build_icon: ['hammer-nails', P.accent],
  building_icon: ['crane', P.accent], health_icon: ['heart-plus', P.health], units_icon: ['ak47', P.army],
  defense_icon: ['bordered-shield', P.defense],
  video_icon: ['video-camera', P.sand], gift_icon: ['present', P.accent], mystery_icon: ['locked-chest', P.gold],
  war_deal_icon: ['money-stack', P.cash], rate_icon: ['star-formation', P.trophy], mail_icon: ['envelope', P.sand],
};
for (const [name, [icon, color]] of Object.entries(icons))
  save(`icons/${name}`, 128, inline(icon, color));

// Shields the energy panel and the inventory show.
save('shield_icons/shield_icon', 128, inline('round-shield', P.shield));
save('shield_icons/custom_shield_icon', 128, inline('checked-shield', P.accent));
const shields = { eight_hrs_shield_icon: ['round-shield', P.shield], one_day_shield_icon: ['bordered-shield', P.shield],
  three_days_shield_icon: ['energy-shield', P.shield], seven_days_shield_icon: ['magic-shield', P.accent] };
for (const [name, [icon, color]] of Object.entries(shields))
  cardPicture(`inventory/${name}`, icon, color);

// Item packs (inventory) and gold packs (store): the bundle's "pack_image" names.
const packs = {
  supply_small: ['wooden-crate', P.supply], supply_large: ['cargo-crate', P.supply],
  ammo_small: ['bullets', P.ammo], ammo_large: ['heavy-bullets', P.ammo],
  cash_pack: ['money-stack', P.cash], cash_crate: ['receive-money', P.cash], gold_bars: ['gold-bar', P.gold],
  xp_pack: ['stars-stack', P.xp], skill_points_pack: ['gift-of-knowledge', P.skill],
  speedup_general: ['stopwatch', P.accent], speedup_upgrade: ['upgrade', P.accent], speedup_heal: ['medical-pack', P.health],
  booster_upkeep: ['pay-money', P.cash], booster_xp: ['extra-time', P.xp], booster_attack: ['crossed-swords', P.danger],
  booster_defense: ['bordered-shield', P.defense], booster_health: ['health-capsule', P.health],
  booster_heal_time: ['sands-of-time', P.health], booster_anti_scout: ['radar-cross-section', P.member],
};
for (const [name, [icon, color]] of Object.entries(packs))
  cardPicture(`inventory/${name}`, icon, color);
for (const [name, icon] of Object.entries({ gold_small: 'two-coins', gold_medium: 'coins', gold_large: 'coins-pile' }))
  cardPicture(`gold_packs/${name}`, icon, P.gold, 192, '#5A4A22', P.background);

// The thirteen avatars, each its own face on its own colour.
const avatars = [
  ['brodie-helmet', '#4C6B3A'], ['plane-pilot', '#2F5A7A'], ['gas-mask', '#5A5A5A'], ['ninja-mask', '#3A3A52'],
  ['spartan-helmet', '#7A3A2E'], ['visored-helm', '#4A5A6A'], ['beard', '#6A4E2E'], ['woman-elf-face', '#5A3A6A'],
  ['captain-hat-profile', '#22466A'], ['helmet-head-shot', '#556B2F'], ['hood', '#3E4A3A'], ['cyborg-face', '#2E5A5A'],
  ['pirate-captain', '#6A2E3A'],
];
avatars.forEach(([icon, bg], i) =>
  save(`avatars/profile_picture${i === 0 ? '' : i}`, 192, card(bg, P.background, P.sand, 'circle') + glyph(icon, P.sand, 0.66, true)));

// Rank badges by trophy band.
const badges = { badge_recruit: ['rank-1', '#8A9A7A'], badge_private: ['rank-2', '#A9B78F'], badge_sergeant: ['rank-3', '#C8B27A'],
  badge_lieutenant: ['star-medal', '#D9C27A'], badge_captain: ['ribbon-medal', P.gold], badge_general: ['laurel-crown', P.accent] };
for (const [name, [icon, color]] of Object.entries(badges))
  save(`rank_badges/${name}`, 160, card(P.panelLight, P.background, color, 'shield') + glyph(icon, color, 0.56, true));

// Facilities and income properties ("property_image"), for the listing (192) and the popup (256).
const facilities = { hq: 'castle', barrack: 'barracks-tent', hospital: 'hospital-cross', bankfacility: 'bank',
  intelligence_center: 'radar-dish' };
const incomes = { kiosk: 'shop', diner: 'hamburger', fuel_station: 'gas-pump', warehouse: 'warehouse', factory: 'factory' };
for (const [kind, map, color] of [['facility', facilities, P.sand], ['income', incomes, P.cash]]) {
  for (const [name, icon] of Object.entries(map)) {
    cardPicture(`properties/${kind}/listing/${name}`, icon, color, 192);
    cardPicture(`properties/${kind}/popup/${name}`, icon, color, 256);
  }
}

// Units by command ("unit_image_name"): listing and popup. Defenses show in the defense cards and popup, and in
// the unit tiles of a battle and of a requirement chain, so they go to both folders.
const units = {
  rifleman: ['ak47', P.army], commando: ['ninja-head', P.army], battle_tank: ['battle-tank', P.army],
  field_howitzer: ['field-gun', P.army], armored_carrier: ['apc', P.army],
  patrol_boat: ['speed-boat', P.navy], corvette: ['ship-bow', P.navy], destroyer: ['iron-hulled-warship', P.navy],
  battleship: ['battleship', P.navy], attack_submarine: ['submarine', P.navy],
  scout_drone: ['delivery-drone', P.airforce], attack_helicopter: ['helicopter', P.airforce], fighter_jet: ['jet-fighter', P.airforce],
  ground_attack_jet: ['bombing-run', P.airforce], heavy_bomber: ['stealth-bomber', P.airforce],
  rocket_battery: ['missile-swarm', P.missile], cruise_missile: ['rocket', P.missile], anti_ship_missile: ['incoming-rocket', P.missile],
  ballistic_missile: ['missile-launcher', P.missile], hypersonic_missile: ['supersonic-arrow', P.missile],
};
const defenses = { bunker: 'guarded-tower', machine_gun_nest: 'machine-gun', anti_tank_gun: 'cannon',
  anti_air_battery: 'anti-aircraft-gun', coastal_battery: 'sentry-gun' };
for (const [name, icon] of Object.entries(defenses)) {
  units[name] = [icon, P.defense];
  cardPicture(`properties/defense/listing/${name}`, icon, P.defense, 192);
  cardPicture(`properties/defense/popup/${name}`, icon, P.defense, 256);
}
for (const [name, [icon, color]] of Object.entries(units)) {
  cardPicture(`units/listing/${name}`, icon, color, 192);
  cardPicture(`units/popup/${name}`, icon, color, 256);
}

// Captains ("cap_image_name", coloured by their command), their assignments ("assignment_image_name"), mercenaries
// ("merc_image").
const captains = {
  hale: ['captain-hat-profile', P.army, 'treasure-map'], voss: ['stahlhelm', P.army, 'binoculars'],
  maren: ['pirate-captain', P.navy, 'anchor'], corin: ['diving-helmet', P.navy, 'periscope'],
  skye: ['plane-pilot', P.airforce, 'parachute'], rook: ['visored-helm', P.airforce, 'radar-dish'],
  flint: ['gas-mask', P.missile, 'rocket'], ashby: ['helmet-head-shot', P.missile, 'targeted'],
};
for (const [name, [icon, color, task]] of Object.entries(captains)) {
  cardPicture(`captains/listing/captain_${name}`, icon, color, 192, '#3E4F5E', P.background);
  cardPicture(`captains/popup/captain_${name}`, icon, color, 256, '#3E4F5E', P.background);
  cardPicture(`task_bg/assignment_${name}`, task, color, 192);
  cardPicture(`task_bg/assignment_list/assignment_${name}`, task, color, 192);
}
const mercs = { merc_breacher: 'hammer-break', merc_engineer: 'auto-repair', merc_loader: 'ammo-box', merc_mason: 'trowel',
  merc_plater: 'armor-vest', merc_raider: 'hooded-assassin', merc_ranger: 'crosshair', merc_sentinel: 'watchtower',
  merc_spotter: 'spyglass', merc_warden: 'checked-shield', merc_veteran: 'medal', merc_gunner: 'mortar' };
for (const [name, icon] of Object.entries(mercs)) {
  cardPicture(`mercenaries/listing/${name}`, icon, P.accent, 192, '#5E4A2E', P.background);
  cardPicture(`mercenaries/popup/${name}`, icon, P.accent, 256, '#5E4A2E', P.background);
}

// Military drills by command.
for (const [name, [icon, color]] of Object.entries({ army: ['ak47', P.army], navy: ['anchor', P.navy],
  airforce: ['jet-fighter', P.airforce], missile: ['rocket', P.missile], defense: ['guarded-tower', P.defense] }))
  cardPicture(`drills/${name}`, icon, color, 192);

// The pictures beside the labels of the home's buttons and of the bottom bar's tabs.
const buttons = {
  base: ['castle', P.sand], units: ['ak47', P.army], battleground: ['crossed-swords', P.danger], campaign: ['treasure-map', P.accent],
  shop: ['shopping-cart', P.gold], leaders: ['captain-hat-profile', P.sand], leaderboards: ['podium', P.trophy],
  menu: ['hamburger-menu', P.sand], alerts: ['ringing-bell', P.accent], goals: ['archery-target', P.danger],
  alliance: ['eagle-emblem', P.sand],
};
for (const [name, [icon, color]] of Object.entries(buttons))
  save(`icons/buttons/${name}`, 96, inline(icon, color));

// The home's backdrop: the world faintly behind a shaded field, so the base does not stand on a flat fill.
save('backgrounds/home', 960,
  `<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${P.panel}"/>` +
  `<stop offset="1" stop-color="${P.background}"/></linearGradient></defs><rect width="540" height="960" fill="url(#b)"/>` +
  `<g transform="translate(-110 250) scale(1.5)" fill="${P.panelLight}" color="${P.panelLight}" opacity="0.3">${body('earth-africa-europe')}</g>`, 540, 960);

// Missions and special operations.
for (const [name, icon] of Object.entries({ mission_1: 'flag-objective', mission_2: 'crossed-swords', mission_3: 'anchor',
  mission_4: 'tank', spops_1: 'night-vision', spops_2: 'dynamite', spops_3: 'submarine', spops_4: 'stealth-bomber' })) {
  cardPicture(`missions/${name}`, icon, P.accent, 192);
  save(`missions/sp_ops_attack_bg/${name}`, 256, card(P.panelLight, P.background, P.sand, 'wide') +
    `<g transform="translate(256 0)">${glyph(icon, P.accent, 0.8, true)}</g>`, 1024, 512);
}

// Campaign task scenes ("task_bg_image"): a wide field with the task's emblem faint behind the two sides, and the
// enemy and the hit flash the engagement view draws over it.
const taskScenes = {
  task_recon: 'binoculars', task_patrol: 'walking-boot', task_checkpoint: 'barbed-wire', task_supply_run: 'wooden-crate',
  task_ambush: 'spyglass', task_outpost: 'watchtower', task_bridge: 'stone-bridge', task_convoy: 'truck',
  task_raid: 'ninja-heroic-stance', task_bunker: 'bunker', task_hostage: 'cage', task_harbor: 'lighthouse',
  task_coast: 'ship-bow', task_radar: 'radar-dish', task_airfield: 'airplane-departure', task_fuel_depot: 'fuel-tank',
  task_blockade: 'battleship', task_armor_push: 'tank-tread', task_artillery: 'mortar', task_air_strike: 'jet-fighter',
  task_fortress: 'castle', task_sea_lanes: 'ship-wheel', task_capital: 'capitol',
};
for (const [name, icon] of Object.entries(taskScenes))
  save(`task_bg/${name}`, 256, card(P.panelLight, P.background, P.sand, 'wide') +
    `<rect x="8" y="380" width="1008" height="124" rx="40" fill="${P.background}" opacity="0.55"/>` +
    `<g transform="translate(256 -40)" opacity="0.35">${glyph(icon, P.sand, 0.7, false)}</g>`, 1024, 512);
cardPicture('task_bg/enemy', 'machine-gun', P.danger, 192, '#4E2A24', P.background);
save('task_bg/hit', 128, inline('explosion-rays', P.accent));

// Alliance logos (and the empty frame shown while one loads), state logos.
const allianceLogos = [['eagle-emblem', P.gold], ['wolf-head', P.sand], ['lion', P.accent], ['crossed-swords', P.danger],
  ['anchor', P.navy], ['star-flag', P.cash]];
allianceLogos.forEach(([icon, color], i) =>
  save(`alliance_logo/alliance_logo${i + 1}`, 160, card(P.panelLight, P.background, color, 'shield') + glyph(icon, color, 0.58, true)));
save('alliance_logo/alliance_logo_bg', 160, card(P.panel, P.background, P.sand, 'shield'));
const stateLogos = [['tower-flag', P.sand], ['flying-flag', P.accent], ['castle', P.sand], ['checkered-flag', P.member],
  ['star-flag', P.gold], ['eagle-head', P.sand]];
stateLogos.forEach(([icon, color], i) =>
  save(`state_logos/state_logo${i + 1}`, 128, card(P.panelLight, P.background, color, 'circle') + glyph(icon, color, 0.6, true)));
save('state_logos/state_logo', 128, card(P.panelLight, P.background, P.sand, 'circle') + glyph('tower-flag', P.sand, 0.6, true));

// The chats' emojis: a glyph in its colour on a round card, sent as "#" and the name.
for (const [name, [icon, color]] of Object.entries({ smile: ['sharp-smile', P.gold], laugh: ['imp-laugh', P.accent],
  angry: ['angry-eyes', P.danger], thumbs_up: ['thumb-up', P.cash], trophy: ['trophy', P.trophy], fire: ['fire', P.power] }))
  save(`emojis/${name}`, 128, card(P.panelLight, P.background, color, 'circle') + glyph(icon, color, 0.62, true));

// Home-screen banners: wide cards.
for (const [name, icon, color] of [['banner_store', 'two-coins', P.gold], ['banner_alliance', 'eagle-emblem', P.sand],
  ['banner_battle', 'crossed-swords', P.danger], ['banner_campaign', 'treasure-map', P.accent]])
  save(`banners/${name}`, 256, card(P.panelLight, P.background, color, 'wide') +
    `<g transform="translate(256 0)">${glyph(icon, color, 0.78, true)}</g>`, 1024, 512);

// The tutorial: the hand that points at the one control to touch (upright, its fingertip at the top, and turned
// to point down), the story's comic panels and the narrators' portraits.
save('ftue/hand', 160, inline('click', P.sand));
save('ftue/hand_turned', 160, `<g transform="rotate(180 256 256)">${inline('click', P.sand)}</g>`);
for (const [name, icon, color] of [['comic_1', 'tank-tread', P.danger], ['comic_2', 'walkie-talkie', P.sand], ['comic_3', 'castle', P.accent]])
  cardPicture(`ftue/${name}`, icon, color, 192);
for (const [name, icon, color] of [['narrator', 'police-officer-head', P.sand], ['sergeant', 'sergeant', P.accent], ['captain', 'captain-hat-profile', P.gold]])
  cardPicture(`ftue/${name}`, icon, color, 192, '#3E4F5E', P.background);

console.log(`${files} pictures, ${(bytes / 1024).toFixed(0)} KiB, written to ${out}`);
